namespace ScriptBinding.Modules;

/// <summary>
/// Reads a struct format: "&lt;" little endian (default), "&gt;" big endian, "=" native (little), "![n]" alignment
/// (n bytes, default 8); items "x" pad byte, "b"/"B" 8-bit, "h"/"H" 16-bit, "i[n]"/"I[n]" n-byte integers
/// (default 4), "l"/"L" and "T" 64-bit, "f" float, "d" double, "s" and "z" zero-terminated strings, "c[n]" a
/// string of n bytes (with unpack, "c0" takes its length from the previous value). Spaces are ignored.
/// </summary>
internal ref struct StructFormat(string format)
{
    private readonly string mFormat = format;
    private int mPos;

    public bool LittleEndian { get; private set; } = true;
    public int MaxAlign { get; private set; } = 1;

    /// <summary>Moves to the next item; false at the end of the format.</summary>
    public bool Next(out char kind, out int size)
    {
        while (mPos < mFormat.Length)
        {
            var c = mFormat[mPos++];
            switch (c)
            {
                case ' ': continue;
                case '<' or '=': LittleEndian = true; continue;
                case '>': LittleEndian = false; continue;
                case '!': MaxAlign = ReadCount(8); continue;
                case 'x' or 'b' or 'B': kind = c; size = 1; return true;
                case 'h' or 'H': kind = c; size = 2; return true;
                case 'l' or 'L' or 'T': kind = c; size = 8; return true;
                case 'f': kind = c; size = 4; return true;
                case 'd': kind = c; size = 8; return true;
                case 'i' or 'I':
                    kind = c;
                    size = ReadCount(4);
                    if (size is < 1 or > 8) throw new ArgumentException($"integral size {size} out of limits [1,8] in '{mFormat}'");
                    return true;
                case 's' or 'z': kind = c; size = 0; return true;
                case 'c': kind = c; size = ReadCount(1); return true;
                default: throw new ArgumentException($"invalid format option '{c}' in '{mFormat}'");
            }
        }
        kind = '\0';
        size = 0;
        return false;
    }

    /// <summary>Padding needed before an item of <paramref name="size"/> bytes at <paramref name="offset"/>.</summary>
    public readonly int Padding(char kind, int size, int offset)
    {
        if (kind is 'x' or 's' or 'z' or 'c' || size <= 1) return 0;
        var align = Math.Min(size, MaxAlign);
        if ((align & (align - 1)) != 0) throw new ArgumentException($"alignment {align} is not a power of 2");
        return (align - (offset & (align - 1))) & (align - 1);
    }

    private int ReadCount(int fallback)
    {
        var start = mPos;
        while (mPos < mFormat.Length && char.IsAsciiDigit(mFormat[mPos])) mPos++;
        return mPos == start ? fallback : int.Parse(mFormat.AsSpan(start, mPos - start), System.Globalization.CultureInfo.InvariantCulture);
    }
}

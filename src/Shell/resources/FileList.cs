using System.Globalization;
using System.Text;
using Shell.Util;

namespace Shell.Resources;

/// <summary>One line of a resource file list: the stored name, its MD5 text and its size in KiB.</summary>
public sealed record FileListEntry(int Line, string StoredName, string Digest, double SizeKiB, string SizeText = "")
{
    /// <summary>The name the file is kept under locally (digest part removed).</summary>
    public string LocalName => Util.Util.GetFileNameWithoutMD5(StoredName);
}

/// <summary>A list that passed <see cref="FileList.Check"/>: its entries and its line count (empty lines included).</summary>
public sealed record CheckedFileList(IReadOnlyList<FileListEntry> Entries, int LineCount);

/// <summary>
/// The file list "files.txt": UTF-8, one "stored name|digest|size" entry per LF-separated line, further fields
/// ignored. <see cref="Parse"/> reads leniently (short lines skipped, an unreadable size is 0); a list from a
/// server goes through <see cref="Check"/>, which refuses anything that is not a well-formed list.
/// </summary>
public static class FileList
{
    private static readonly UTF8Encoding mStrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The lines of the list, empty ones included (the check counts them).</summary>
    public static string[] Lines(string text) => text.Split('\n');

    /// <summary>The entry of one line, or none for a line that is skipped.</summary>
    public static FileListEntry? ParseLine(string line, int index)
    {
        if (line.Length == 0) return null;
        var fields = line.Split('|');
        if (fields.Length < 3) return null;
        var size = double.TryParse(fields[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var kib) ? kib : 0;
        return new FileListEntry(index, fields[0], fields[1].Trim(), size, fields[2]);
    }

    public static List<FileListEntry> Parse(string text)
    {
        var lines = Lines(text);
        var entries = new List<FileListEntry>();
        for (var i = 0; i < lines.Length; i++)
        {
            if (ParseLine(lines[i], i) is { } entry) entries.Add(entry);
        }
        return entries;
    }

    /// <summary>
    /// Reads a list a server sent. It is refused, with the reason and the first bad line, when it is not UTF-8,
    /// when a non-empty line lacks a stored name, a 32-digit lower-case MD5 or a size in KiB, or when it names no
    /// file at all (a sign-in page or any other answer that is not a list).
    /// </summary>
    public static CheckedFileList? Check(byte[] bytes, out string problem)
    {
        string text;
        try
        {
            text = mStrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            problem = "not UTF-8 text (byte " + e.Index + ")";
            return null;
        }
        var lines = Lines(text);
        var entries = new List<FileListEntry>(lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var entry = ParseLine(lines[i], i);
            var fault = entry is null ? "fewer than three fields" : Fault(entry);
            if (fault is not null)
            {
                problem = "line " + (i + 1) + " (" + Shorten(lines[i]) + "): " + fault;
                return null;
            }
            entries.Add(entry!);
        }
        if (entries.Count == 0)
        {
            problem = "it names no file";
            return null;
        }
        problem = "";
        return new CheckedFileList(entries, lines.Length);
    }

    private static string? Fault(FileListEntry entry)
    {
        if (entry.StoredName.Trim().Length == 0) return "no stored name";
        if (!IsDigest(entry.Digest)) return "the digest is not 32 lower-case hexadecimal digits";
        if (!double.TryParse(entry.SizeText.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var kib) || !double.IsFinite(kib) || kib < 0)
            return "the size is not a number of KiB";
        return null;
    }

    private static bool IsDigest(string text) => text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    // a garbage line may hold anything: the log gets a short, printable piece of it
    private static string Shorten(string line)
    {
        var piece = new string(line.Take(60).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return line.Length <= 60 ? piece : piece + "…";
    }

    /// <summary>The list text for entries; what the content build publishes.</summary>
    public static string Format(IEnumerable<(string StoredName, string Digest, double SizeKiB)> entries) =>
        string.Concat(entries.Select(e => e.StoredName + "|" + e.Digest + "|" + e.SizeKiB.ToString("0.##", CultureInfo.InvariantCulture) + "\n"));
}

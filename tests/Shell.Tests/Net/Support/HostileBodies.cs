namespace Shell.Tests.Net.Support;

/// <summary>
/// AMF3 bodies shaped to make a decoder allocate as much as possible per input byte, built byte by byte. Each is
/// about <c>count</c> elements long and squeezes well under gzip, as a hostile server would send them.
/// </summary>
internal static class HostileBodies
{
    /// <summary>Each shape with the most bytes its decoding may allocate per input byte (an empty object costs about 100 and takes two).</summary>
    public static TheoryData<string, double> Shapes => new()
    {
        { "empty sealed objects", 64 },
        { "after one wide object", 48 },
        { "repeated member names", 4 },
        { "nulls", 12 },
        { "small ints", 6 },
        { "ints", 12 },
        { "doubles", 6 },
        { "empty arrays", 24 },
    };

    public static byte[] Build(string name, int count) => name switch
    {
        // [{}, {}(traits ref 0), …]: two bytes per object
        "empty sealed objects" => Array(count, [0x0A, 0x03, 0x01], [0x0A, 0x01]),
        // one object with 2000 distinct dynamic keys, then empty objects behind it
        "after one wide object" => Array(count, WideObject(2000), [0x0A, 0x0B, 0x01, 0x01], [0x0A, 0x01, 0x01]),
        // traits of 1000 members all named "a", then objects of those traits: 1000 nulls for one key each
        "repeated member names" => Array(count / 1000, RepeatedTraits(1000), [0x0A, 0x01, .. Enumerable.Repeat((byte)1, 1000)]),
        "nulls" => Array(count, [0x01], [0x01]),
        "small ints" => Array(count, [0x04, 0x05], [0x04, 0x05]),
        "ints" => Array(count, [0x04, 0x81, 0x00], [0x04, 0x81, 0x00]),
        "doubles" => Array(count, [0x05, 0x3F, 0xF8, 0, 0, 0, 0, 0, 0], [0x05, 0x3F, 0xF8, 0, 0, 0, 0, 0, 0]),
        "empty arrays" => Array(count, [0x09, 0x01, 0x01], [0x09, 0x01, 0x01]),
        _ => throw new ArgumentException(name),
    };

    /// <summary>A dense array: <paramref name="first"/> elements, then <paramref name="rest"/> until <paramref name="count"/> elements.</summary>
    private static byte[] Array(int count, params byte[][] elements)
    {
        var bytes = new List<byte> { 0x09 };
        bytes.AddRange(U29((count << 1) | 1));
        bytes.Add(0x01);
        for (var i = 0; i < count; i++) bytes.AddRange(elements[Math.Min(i, elements.Length - 1)]);
        return bytes.ToArray();
    }

    private static byte[] WideObject(int keys)
    {
        var bytes = new List<byte> { 0x0A, 0x0B, 0x01 };
        for (var k = 0; k < keys; k++)
        {
            var key = System.Text.Encoding.ASCII.GetBytes("k" + k);
            bytes.AddRange(U29((key.Length << 1) | 1));
            bytes.AddRange(key);
            bytes.Add(0x01);
        }
        bytes.Add(0x01);
        return bytes.ToArray();
    }

    private static byte[] RepeatedTraits(int members)
    {
        var bytes = new List<byte> { 0x0A };
        bytes.AddRange(U29((members << 4) | 3));
        bytes.AddRange([0x05, (byte)'P', (byte)'t', 0x03, (byte)'a']);
        for (var m = 1; m < members; m++) bytes.Add(0x02); // string reference 1: "a" again
        bytes.AddRange(Enumerable.Repeat((byte)1, members));
        return bytes.ToArray();
    }

    public static byte[] U29(int value) => value switch
    {
        < 0x80 => [(byte)value],
        < 0x4000 => [(byte)(value >> 7 | 0x80), (byte)(value & 0x7F)],
        < 0x200000 => [(byte)(value >> 14 | 0x80), (byte)(value >> 7 | 0x80), (byte)(value & 0x7F)],
        _ => [(byte)(value >> 22 | 0x80), (byte)(value >> 15 | 0x80), (byte)(value >> 8 | 0x80), (byte)value],
    };
}

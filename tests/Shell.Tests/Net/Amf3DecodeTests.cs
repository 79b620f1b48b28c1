/*
 * Feeds hand-built AMF3 bytes to the decoder and compares the resulting values, shared references
 * and errors. Most tests go through AMFCoder.Decode, which takes a marker byte and then the value,
 * while the integer tests also call AMFReader directly. The same variable-length integer has two
 * readings: signed for integer values, and unsigned for the handles that carry lengths, counts and
 * references. In a handle the lowest bit set means the content follows inline, and clear means the
 * remaining bits index a table of earlier items.
 */
using System.Text;
using Network;
using Network.AMF3;

namespace Shell.Tests.Net;

public class Amf3DecodeTests
{
    private static int ReadU29(params byte[] bytes) => new AMFReader(new MemoryStream(bytes)).ReadAMF3IntegerData();

    /// <summary>
    /// The first three bytes give 7 bits each and a fourth gives all 8, 29 bits in total. Bit 28 is
    /// the sign: C0 80 80 00 sets only that bit and reads as -(1 &lt;&lt; 28), while BF FF FF FF is
    /// the largest positive value.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, -1)]
    [InlineData(new byte[] { 0x80, 0x01 }, 1)]
    [InlineData(new byte[] { 0x7F }, 127)]
    [InlineData(new byte[] { 0xC0, 0x80, 0x00 }, 1 << 20)]
    [InlineData(new byte[] { 0xBF, 0xFF, 0xFF, 0xFF }, (1 << 28) - 1)]
    [InlineData(new byte[] { 0xC0, 0x80, 0x80, 0x00 }, -(1 << 28))]
    public void U29_vectors(byte[] bytes, int expected)
    {
        Assert.Equal(expected, ReadU29(bytes));
        // Marker 4 announces an integer, so the same bytes must give the same value through the
        // full decoder.
        Assert.Equal(expected, AMFCoder.Decode([4, .. bytes]));
    }

    /// <summary>
    /// The string header 0x07 is (3 &lt;&lt; 1) | 1, meaning 3 inline UTF-8 bytes, which make one
    /// character here. 0x01 is an inline length of zero.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0 }, null)]
    [InlineData(new byte[] { 1 }, null)]
    [InlineData(new byte[] { 2 }, false)]
    [InlineData(new byte[] { 3, 0xEE }, true)] // bytes after the first value are ignored
    [InlineData(new byte[] { 5, 0x3F, 0xF8, 0, 0, 0, 0, 0, 0 }, 1.5)]
    [InlineData(new byte[] { 6, 0x07, 0xE4, 0xB8, 0xAD }, "中")]
    [InlineData(new byte[] { 6, 0x01 }, "")]
    public void Scalars(byte[] bytes, object? expected) => Assert.Equal(expected, AMFCoder.Decode(bytes));

    [Fact]
    public void Empty_string_does_not_take_a_reference_slot()
    {
        // ["", "ab", "ab"(ref 0)]: the empty string is not in the table, so reference 0 is "ab"
        var value = AMFCoder.Decode([9, 0x07, 0x01, 6, 0x01, 6, 0x05, (byte)'a', (byte)'b', 6, 0x00]);
        Assert.Equal(new object?[] { "", "ab", "ab" }, value);
    }

    [Fact]
    public void Dense_array_decodes_to_an_object_array()
    {
        // 0x05 announces two dense elements, and the 0x01 after it is the empty key that ends the
        // associative part.
        Assert.Equal(new object?[] { 1, 2 }, AMFCoder.Decode([9, 0x05, 0x01, 4, 1, 4, 2]));
    }

    [Fact]
    public void Array_with_an_associative_part_decodes_to_a_dictionary()
    {
        // The key "k" comes before the empty key, so the result has to be a map. The dense
        // elements then follow under their positions "0" and "1" as text.
        var value = AMFCoder.Decode([9, 0x05, 0x03, (byte)'k', 4, 5, 0x01, 4, 1, 4, 2]);
        var map = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.Equal(["k", "0", "1"], map.Keys);
        Assert.Equal(new object?[] { 5, 1, 2 }, map.Values);
    }

    [Fact]
    public void Typed_object_decodes_untyped_and_traits_references_resolve()
    {
        // [Foo{a=1}, Foo{a=2}(traits ref 0)]
        byte[] bytes = [9, 0x05, 0x01, 0x0A, 0x13, 0x07, (byte)'F', (byte)'o', (byte)'o', 0x03, (byte)'a', 4, 1, 0x0A, 0x01, 4, 2];
        // 0x13 means inline object, inline traits, not dynamic, one sealed member. The second
        // object's 0x01 is an inline instance with traits reference 0, so it carries only its
        // value. The name Foo is read past but not kept, hence the null TypeName.
        var list = Assert.IsType<object?[]>(AMFCoder.Decode(bytes));
        var first = Assert.IsType<ASObject>(list[0]);
        var second = Assert.IsType<ASObject>(list[1]);
        Assert.Null(first.TypeName);
        Assert.False(first.IsTypedObject);
        Assert.Equal(1, first["a"]);
        Assert.Equal(2, second["a"]);
    }

    [Fact]
    public void Object_references_point_at_the_same_instance()
    {
        // [{}, ref 1] where ref 0 is the array itself
        var list = Assert.IsType<object?[]>(AMFCoder.Decode([9, 0x07, 0x01, 0x0A, 0x0B, 0x01, 0x01, 0x0A, 0x02, 0x09, 0x00]));
        Assert.Same(list[0], list[1]);
        Assert.Same(list, list[2]);
    }

    [Fact]
    public void Encoded_values_decode_to_what_was_sent()
    {
        var sent = new ASObject
        {
            ["i"] = 7, ["big"] = 1 << 29, ["d"] = 2.25, ["s"] = "文字", ["t"] = true, ["n"] = null,
            ["list"] = new List<object?> { 1, "x", new ASObject { ["deep"] = "x" } },
            ["map"] = new Dictionary<string, object?> { ["k"] = 3 },
        };
        // Some types change on the way: 1 << 29 does not fit a signed 29-bit integer and returns
        // as a double, a List returns as object?[], and a Dictionary returns as an ASObject. Key
        // order is kept.
        var back = Assert.IsType<ASObject>(AMFCoder.Decode(AMFCoder.Encode(sent)));
        Assert.Equal(sent.Keys, back.Keys);
        Assert.Equal((7, (double)(1 << 29), 2.25, "文字", true), (back["i"], back["big"], back["d"], back["s"], back["t"]));
        Assert.Null(back["n"]);
        var list = Assert.IsType<object?[]>(back["list"]);
        Assert.Equal("x", Assert.IsType<ASObject>(list[2])["deep"]);
        Assert.Equal(3, Assert.IsType<ASObject>(back["map"])["k"]);
    }

    /// <summary>
    /// The bytes C0 80 80 00, read as a negative integer above, must be positive 1 &lt;&lt; 28
    /// here, or large lengths and references would turn negative.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7F }, 127)]
    [InlineData(new byte[] { 0xBF, 0xFF, 0xFF, 0xFF }, (1 << 28) - 1)]
    [InlineData(new byte[] { 0xC0, 0x80, 0x80, 0x00 }, 1 << 28)]
    [InlineData(new byte[] { 0xC0, 0x80, 0x80, 0x01 }, (1 << 28) + 1)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, (1 << 29) - 1)]
    public void Handles_are_unsigned_29_bit_integers(byte[] bytes, int expected)
    {
        Assert.Equal(expected, new AMFReader(new MemoryStream(bytes)).ReadAMF3UInt29());
    }

    [Fact]
    public void A_string_of_2_to_the_27_bytes_reads_back()
    {
        // handle 2^28 + 1: length 2^27, inline; bit 28 of the handle is set, which sign extension turned negative
        const int length = 1 << 27;
        var bytes = new byte[5 + length];
        new byte[] { 6, 0xC0, 0x80, 0x80, 0x01 }.CopyTo(bytes, 0);
        bytes.AsSpan(5).Fill((byte)'z');
        // 'z' takes one byte in UTF-8, so the text has as many characters as the input has bytes
        // after the header. The input alone takes 128 MiB.
        var text = Assert.IsType<string>(AMFCoder.Decode(bytes));
        Assert.Equal(length, text.Length);
        Assert.Equal('z', text[^1]);
    }

    [Fact]
    public void An_array_count_of_2_to_the_27_is_read_as_announced()
    {
        // the count is checked against the bytes left as the unsigned 2^27, not as a negative number
        var e = Assert.Throws<EndOfStreamException>(() => AMFCoder.Decode([9, 0xC0, 0x80, 0x80, 0x01, 0x01, 0x01]));
        // The trailing space makes sure the number ends there, so a longer one starting with the
        // same digits would not match.
        Assert.Contains("count 134217728 ", e.Message);
    }

    /// <summary>
    /// Input that ends too early, or announces more than it holds, gives EndOfStreamException;
    /// unsupported markers, bad references and repeated keys give InvalidDataException. In the
    /// repeated key row, 0x00 is string reference 0, which is "k" again. The member count row
    /// decodes to 16777215 sealed members. In the UTF-8 row, C3 needs a continuation byte and 28 is
    /// not one.
    /// </summary>
    public static TheoryData<string, byte[], Type> Malformed => new()
    {
        { "date marker", [8, 1, 0, 0, 0, 0, 0, 0, 0, 0], typeof(InvalidDataException) },
        { "xml marker", [7, 1], typeof(InvalidDataException) },
        { "byte array marker", [12, 3, 0], typeof(InvalidDataException) },
        { "marker beyond the table", [0xFF], typeof(InvalidDataException) },
        { "empty input", [], typeof(EndOfStreamException) },
        { "truncated double", [5, 0x3F, 0xF8], typeof(EndOfStreamException) },
        { "truncated U29", [4, 0x80], typeof(EndOfStreamException) },
        { "string longer than the input", [6, 0xBF, 0xFF, 0xFF, 0xFF, (byte)'a'], typeof(EndOfStreamException) },
        { "array count far beyond the input", [9, 0xBF, 0xFF, 0xFF, 0xFF, 0x01], typeof(EndOfStreamException) },
        { "member count far beyond the input", [10, 0xBF, 0xFF, 0xFF, 0xF3, 0x01], typeof(EndOfStreamException) },
        { "string reference beyond the table", [6, 0x02], typeof(InvalidDataException) },
        { "object reference beyond the table", [10, 0x7E], typeof(InvalidDataException) },
        { "traits reference beyond the table", [10, 0x05], typeof(InvalidDataException) },
        { "huge negative reference", [9, 0xC0, 0x80, 0x80, 0x00], typeof(InvalidDataException) },
        { "invalid UTF-8", [6, 0x05, 0xC3, 0x28], typeof(DecoderFallbackException) },
        { "repeated array key", [9, 0x01, 0x03, (byte)'k', 4, 1, 0x00, 4, 2, 0x01], typeof(InvalidDataException) },
        { "associative key repeated by a dense index", [9, 0x03, 0x03, (byte)'0', 4, 1, 0x01, 4, 2], typeof(InvalidDataException) },
        // [Ext{…}, …]: the bytes 04 05 after the traits are externalised data, not the array's second element
        { "externalizable object", [9, 0x05, 0x01, 0x0A, 0x07, 0x07, (byte)'E', (byte)'x', (byte)'t', 4, 5, 1], typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_fails_with_a_clear_error(string why, byte[] bytes, Type error)
    {
        var e = Record.Exception(() => AMFCoder.Decode(bytes));
        // Exceptions derived from the expected type pass too, and `why` only names the failing
        // row.
        Assert.True(e is not null && error.IsInstanceOfType(e), $"{why}: got {e?.GetType().Name ?? "no error"}");
    }

    /// <summary>
    /// The first two rows pin the exact limit. The deepest one must end in an ordinary exception,
    /// because a stack overflow cannot be caught and would take down the test process.
    /// </summary>
    [Theory]
    [InlineData(AMFReader.MaxDepth, true)]
    [InlineData(AMFReader.MaxDepth + 1, false)]
    [InlineData(200_000, false)]
    public void Nesting_is_bounded(int depth, bool accepted)
    {
        // depth nested one-element arrays around a null: 09 03 01 … 01
        var bytes = Enumerable.Repeat(new byte[] { 9, 3, 1 }, depth).SelectMany(b => b).Append((byte)1).ToArray();
        var e = Record.Exception(() => AMFCoder.Decode(bytes));
        if (accepted) Assert.Null(e);
        else Assert.IsType<InvalidDataException>(e);
    }
}

/*
 * Pins down the exact bytes of the AMF3 encoder, so that a change to the wire form shows up as a
 * failed comparison. Integers go straight through an AMFWriter over a memory stream; the other
 * tests encode a whole value with AMFCoder and in places decode it again. The expected arrays
 * depend on writing order, because strings, lists and traits seen before are replaced by an index.
 * Those indexes restart with a new message, while the class definitions cached in AMFWriter
 * outlive it.
 */
using Network;
using Network.AMF3;

namespace Shell.Tests.Net;

public class Amf3EncodeTests
{
    /// <summary>
    /// The writer is disposed before the bytes are taken, so nothing it may still hold back is
    /// missed; ToArray also works on a closed MemoryStream.
    /// </summary>
    private static byte[] Write(Action<AMFWriter> write)
    {
        var stream = new MemoryStream();
        using (var writer = new AMFWriter(stream)) write(writer);
        return stream.ToArray();
    }

    /// <summary>
    /// Seven bits go into a byte, with the high bit set when more follow, and a fourth byte carries
    /// eight, which makes 29 bits. 128 is 1 × 128 + 0, hence 0x81 0x00. Negative values are cut to
    /// 29 bits, so -1 becomes all ones. 2^28 is the first positive value outside the range and
    /// switches to marker 5 with a big-endian double.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 4, 0x00 })]
    [InlineData(127, new byte[] { 4, 0x7F })]
    [InlineData(128, new byte[] { 4, 0x81, 0x00 })]
    [InlineData(1 << 20, new byte[] { 4, 0xC0, 0x80, 0x00 })]
    [InlineData(-1, new byte[] { 4, 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData((1 << 28) - 1, new byte[] { 4, 0xBF, 0xFF, 0xFF, 0xFF })]
    [InlineData(-(1 << 28), new byte[] { 4, 0xC0, 0x80, 0x80, 0x00 })]
    [InlineData(1 << 28, new byte[] { 5, 0x41, 0xB0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(int.MinValue, new byte[] { 5, 0xC1, 0xE0, 0, 0, 0, 0, 0, 0 })]
    public void Integers_take_the_29_bit_form_inside_its_range_and_a_double_outside(int value, byte[] expected) =>
        Assert.Equal(expected, Write(w => w.WriteAMF3Int(value)));

    /// <summary>
    /// The byte after marker 0x0A is 0x0B: 1 for an inline object, 2 for inline traits and 8 for
    /// dynamic members, with no sealed ones. An empty class name (0x01) follows, then key and value
    /// pairs, and an empty key ends the object.
    /// </summary>
    [Fact]
    public void Anonymous_object_is_byte_exact()
    {
        var bytes = AMFCoder.Encode(new ASObject { ["a"] = 1, ["b"] = "x" });
        Assert.Equal(new byte[] { 0x0A, 0x0B, 0x01, 0x03, 0x61, 0x04, 0x01, 0x03, 0x62, 0x06, 0x03, 0x78, 0x01 }, bytes);
    }

    /// <summary>
    /// Small integer types share marker 4, but a long becomes a double even when it is as small as
    /// 2. Lengths are written as length × 2 + 1, so the two-element array starts with 0x05; the
    /// 0x01 behind it is the empty key that closes the associative part.
    /// </summary>
    public static TheoryData<object?, byte[]> Scalars => new()
    {
        { null, [1] },
        { true, [3] },
        { false, [2] },
        { (byte)200, [4, 0x81, 0x48] },
        { (short)-1, [4, 0xFF, 0xFF, 0xFF, 0xFF] },
        { 5u, [4, 5] },
        { 2L, [5, 0x40, 0, 0, 0, 0, 0, 0, 0] },
        { 1.5f, [5, 0x3F, 0xF8, 0, 0, 0, 0, 0, 0] },
        { 0.5m, [5, 0x3F, 0xE0, 0, 0, 0, 0, 0, 0] },
        { 'z', [6, 0x03, (byte)'z'] },
        { "", [6, 0x01] },
        { new int[] { 1, 2 }, [9, 0x05, 0x01, 4, 1, 4, 2] },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Values_map_to_their_markers(object? value, byte[] expected) => Assert.Equal(expected, AMFCoder.Encode(value));

    /// <summary>
    /// An index is written as index × 2, with the low bit clear to tell it from an inline length.
    /// The empty string stays 0x01 and takes no index, so "s" is still string 1 at the end.
    /// </summary>
    [Fact]
    public void Repeated_strings_and_lists_become_references()
    {
        var shared = new List<object?> { "s" };
        var bytes = AMFCoder.Encode(new List<object?> { "hello", "hello", shared, shared, "" , "s" });
        // outer list (ref 0), "hello" inline then ref 0, shared list (ref 1) holding "s" (string ref 1), list ref 1, "", "s" ref 1
        Assert.Equal(new byte[]
        {
            9, 0x0D, 0x01,
            6, 0x0B, (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o',
            6, 0x00,
            9, 0x03, 0x01, 6, 0x03, (byte)'s',
            9, 0x02,
            6, 0x01,
            6, 0x02,
        }, bytes);
    }

    /// <summary>
    /// 0x23 is 2 sealed members × 16 plus the two inline bits. The third object sends no names at
    /// all, only its values in the order of the traits it refers to.
    /// </summary>
    [Fact]
    public void Second_typed_object_of_a_name_refers_to_the_first_traits()
    {
        var bytes = AMFCoder.Encode(new List<object?>
        {
            new ASObject { ["a"] = 1 },
            new ASObject("Pt") { ["x"] = 1, ["y"] = 2 },
            new ASObject("Pt") { ["x"] = 3, ["y"] = 4 },
        });
        Assert.Equal(new byte[]
        {
            9, 0x07, 0x01,
            0x0A, 0x0B, 0x01, 0x03, (byte)'a', 4, 1, 0x01,             // anonymous: traits 0
            0x0A, 0x23, 0x05, (byte)'P', (byte)'t', 0x03, (byte)'x', 0x03, (byte)'y', 4, 1, 4, 2, // Pt: traits 1, sealed x, y
            0x0A, 0x05, 4, 3, 4, 4,                                    // traits reference 1 + 4 × 1
        }, bytes);
        var back = Assert.IsType<object?[]>(AMFCoder.Decode(bytes));
        Assert.Equal(4, Assert.IsType<ASObject>(back[2])["y"]);
    }

    /// <summary>
    /// The definition of "Pt" stays cached between the two calls, yet the second message must not
    /// refer to traits that its receiver has not seen in that message.
    /// </summary>
    [Fact]
    public void Every_message_writes_its_traits_inline_again()
    {
        var first = AMFCoder.Encode(new ASObject("Pt") { ["x"] = 1 });
        var second = AMFCoder.Encode(new ASObject("Pt") { ["x"] = 1 });
        Assert.Equal(first, second);
        Assert.Equal(0x13, first[1]);
        Assert.Same(AMFWriter.classDefinitions["Pt"], AMFWriter.GetClassDefinition(new ASObject("Pt")));
    }

    [Fact]
    public void Unsupported_values_fail()
    {
        Assert.Throws<NotSupportedException>(() => AMFCoder.Encode(new object()));
        Assert.Throws<NotSupportedException>(() => AMFCoder.Encode(DateTime.Now));
        Assert.Throws<OverflowException>(() => AMFCoder.Encode(uint.MaxValue));
        // An empty key would read as the end of the dynamic members, so it cannot be written as a
        // member name.
        Assert.Throws<NotSupportedException>(() => AMFCoder.Encode(new ASObject { [""] = 1 }));
    }

    /// <summary>
    /// Traits can be shared only when the keys and their order match, since sealed values are sent
    /// without names. The class name and known keys still shrink to string indexes: "Pt" is 0x00, x
    /// is 0x02 and y is 0x04.
    /// </summary>
    [Fact]
    public void Typed_objects_of_one_name_with_other_keys_get_their_own_inline_traits()
    {
        var sent = new List<object?>
        {
            new ASObject("Pt") { ["x"] = 1, ["y"] = 2 },
            new ASObject("Pt") { ["x"] = 3, ["y"] = 4, ["z"] = 5 }, // more keys: nothing may be lost
            new ASObject("Pt") { ["x"] = 6 },                      // fewer keys: must not fail
            new ASObject("Pt") { ["y"] = 7, ["x"] = 8 },           // same keys, other order
            new ASObject("Pt") { ["x"] = 9, ["y"] = 10, ["z"] = 11 },
        };
        var bytes = AMFCoder.Encode(sent);
        Assert.Equal(new byte[]
        {
            9, 0x0B, 0x01,
            0x0A, 0x23, 0x05, (byte)'P', (byte)'t', 0x03, (byte)'x', 0x03, (byte)'y', 4, 1, 4, 2,   // traits 0: x, y
            0x0A, 0x33, 0x00, 0x02, 0x04, 0x03, (byte)'z', 4, 3, 4, 4, 4, 5,                    // traits 1: x, y, z
            0x0A, 0x13, 0x00, 0x02, 4, 6,                                                        // traits 2: x
            0x0A, 0x23, 0x00, 0x04, 0x02, 4, 7, 4, 8,                                            // traits 3: y, x
            0x0A, 0x05, 4, 9, 4, 10, 4, 11,                                                      // reference to traits 1
        }, bytes);
        var back = Assert.IsType<object?[]>(AMFCoder.Decode(bytes));
        for (var i = 0; i < sent.Count; i++)
        {
            var expected = (ASObject)sent[i]!;
            Assert.Equal(expected.OrderBy(e => e.Key), Assert.IsType<ASObject>(back[i]).OrderBy(e => e.Key));
        }
    }

    /// <summary>
    /// The list has to take its index before its elements are written; otherwise this would recurse
    /// without end.
    /// </summary>
    [Fact]
    public void Self_referencing_list_is_written_as_a_reference()
    {
        var list = new List<object?>();
        list.Add(list);
        Assert.Equal(new byte[] { 9, 0x03, 0x01, 9, 0x00 }, AMFCoder.Encode(list));
    }

    /// <summary>
    /// Eight element types in three container forms give 24 empty lists, spread over 400 encodes,
    /// so threads meet on the same type as well as on different ones. An empty byte array is among
    /// them and is expected as a plain array too.
    /// </summary>
    [Fact]
    public void Writers_for_new_types_can_be_added_from_many_threads_at_once()
    {
        var elementTypes = new[] { typeof(int), typeof(string), typeof(double), typeof(bool), typeof(long), typeof(byte), typeof(short), typeof(char) };
        var lists = elementTypes
            .SelectMany(t => new[] { typeof(List<>).MakeGenericType(t), typeof(System.Collections.ObjectModel.Collection<>).MakeGenericType(t), t.MakeArrayType() })
            .Select(t => t.IsArray ? Array.CreateInstance(t.GetElementType()!, 0) : Activator.CreateInstance(t)!)
            .ToArray();
        var expected = new byte[] { 9, 0x01, 0x01 };
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => Assert.Equal(expected, AMFCoder.Encode(lists[i % lists.Length])));
    }

    [Fact]
    public void A_failed_encode_leaves_nothing_behind_for_the_next_message()
    {
        var shared = new ASObject("Pt") { ["x"] = 1 };
        var expected = AMFCoder.Encode(new List<object?> { shared, "s" });
        // fails after writing the object, the string and the traits: none of them may leak into the next message
        Assert.Throws<NotSupportedException>(() => AMFCoder.Encode(new List<object?> { shared, "s", new object() }));
        Assert.Equal(expected, AMFCoder.Encode(new List<object?> { shared, "s" }));
    }

    [Fact]
    public void An_encoded_message_is_not_kept_alive_by_the_encoder()
    {
        var weak = EncodeAndForget();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// The message is created in a method of its own that must not be inlined, so that no local or
    /// temporary in the test's frame keeps it alive during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference EncodeAndForget()
    {
        var message = new ASObject { ["big"] = new string('x', 1000) };
        AMFCoder.Encode(message);
        return new WeakReference(message);
    }
}

/*
 * Tests the pb2 script module from the script side: messages are described by pb.register, then
 * encoded and decoded in Lua. The constructor loads the module and defines the global helpers hex
 * and unhex, which let byte strings be written as readable text. Tests compare exact bytes where
 * the wire format matters, and decoded values where the round trip matters.
 */
namespace ScriptBinding.Tests.Modules;

public class Pb2ModuleTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so message M can be registered with a different type every
    /// time without meeting an earlier definition.
    /// </summary>
    private readonly LuaState mState = new();

    /// <summary>
    /// The parentheses around gsub drop its second result, the number of replacements, which would
    /// otherwise be passed on as an extra argument.
    /// </summary>
    public Pb2ModuleTests() => mState.DoString("""
        pb = require 'pb2'
        hex = function(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end
        unhex = function(h) return (h:gsub('..', function(x) return string.char(tonumber(x, 16)) end)) end
        """);

    public void Dispose() => mState.Dispose();

    /// <summary>
    /// Gives the first value the script returns, or null if it returns none, as when it only
    /// registers a message.
    /// </summary>
    private object? Run(string code) => mState.DoString(code) is [var first, ..] ? first : null;

    // reference encodings of the protocol-buffers wire format
    [Theory]
    [InlineData("int32", "150", "089601")]
    [InlineData("int32", "-1", "08ffffffffffffffffff01")]
    [InlineData("int64", "-2", "08feffffffffffffffff01")]
    [InlineData("uint64", "2^40", "08808080808020")]
    [InlineData("sint32", "-1", "0801")]
    [InlineData("sint32", "-2", "0803")]
    [InlineData("sint64", "2147483647", "08feffffff0f")]
    [InlineData("bool", "true", "0801")]
    [InlineData("string", "'testing'", "0a0774657374696e67")]
    [InlineData("bytes", "'\\0\\255'", "0a0200ff")]
    [InlineData("fixed32", "1", "0d01000000")]
    [InlineData("sfixed64", "-1", "09ffffffffffffffff")]
    [InlineData("float", "1.5", "0d0000c03f")]
    [InlineData("double", "1.5", "09000000000000f83f")]
    public void ScalarsEncodeToTheWireFormatAndBack(string type, string value, string hex)
    {
        // In the first case 08 is the key, field 1 shifted left by three with wire type 0, and 150
        // splits into seven-bit groups, low first: 96 01. A negative int32 is extended to 64 bits
        // and takes ten bytes, whereas the sint types map -1 to 1 and -2 to 3 and stay short.
        Run($"pb.register('M', {{ {{ 1, 'v', '{type}' }} }})");
        Assert.Equal(hex, Run($"return hex(pb.encode('M', {{ v = {value} }}))"));
        Assert.Equal(true, Run($"return pb.decode('M', unhex('{hex}')).v == {value}"));
    }

    [Fact]
    public void NestedRepeatedAndPackedFieldsRoundTrip()
    {
        Run("""
            pb.register('Address', { { 1, 'city', 'string' } })
            pb.register('Person', {
              { 1, 'name', 'string' }, { 2, 'id', 'int32' }, { 3, 'tags', 'string', 'repeated' },
              { 4, 'home', 'Address' }, { 5, 'scores', 'sint32', 'packed' }, { 6, 'past', 'Address', 'repeated' },
            })
            """);
        // One key, 22 (field 4, wire type 2), and one length, 06, cover all three numbers: 03,
        // 8e02 for 270 and 9ea705 for 86942.
        Assert.Equal("2206038e029ea705", Run("pb.register('P', { { 4, 'd', 'int32', 'packed' } }) return hex(pb.encode('P', { d = { 3, 270, 86942 } }))"));
        Assert.Equal("Ann|7|a,b|Oslo|-1,2,-300|X,Y", Run("""
            local t = pb.decode('Person', pb.encode('Person', {
              name = 'Ann', id = 7, tags = { 'a', 'b' }, home = { city = 'Oslo' }, scores = { -1, 2, -300 },
              past = { { city = 'X' }, { city = 'Y' } } }))
            return table.concat({ t.name, t.id, table.concat(t.tags, ','), t.home.city, table.concat(t.scores, ','),
              t.past[1].city .. ',' .. t.past[2].city }, '|')
            """));
    }

    [Fact]
    public void UnpackedRepeatedScalarsAndUnknownFieldsAreRead()
    {
        Run("pb.register('R', { { 4, 'd', 'int32', 'repeated' } })");
        // The field is described as plain repeated, yet it must read both forms: here one packed
        // block, and in the next line a separate key 20 before each number.
        Assert.Equal("3,270", Run("return table.concat(pb.decode('R', unhex('2203038e02')).d, ',')"));
        Assert.Equal("3,270", Run("return table.concat(pb.decode('R', unhex('2003208e02')).d, ',')"));
        // field 9 (varint) and field 10 (length) are not described: skipped
        Assert.Equal("3", Run("return table.concat(pb.decode('R', unhex('48015202aaaa2003')).d, ',')"));
    }

    [Theory]
    [InlineData("pb.decode('M', unhex('08'))", "truncated varint")]
    [InlineData("pb.register('S', { { 1, 'v', 'string' } }) pb.decode('S', unhex('0a05616263'))", "truncated field 'v'")]
    [InlineData("pb.decode('M', unhex('0a0161'))", "has wire type 2, expected 0")]
    [InlineData("pb.encode('M', { v = 'x' })", "expects a number")]
    [InlineData("pb.encode('Missing', {})", "unknown message 'Missing'")]
    [InlineData("pb.register('Z', { { 0, 'a', 'int32' } })", "positive field number")]
    public void BadInputRaisesClearScriptErrors(string code, string message)
    {
        // Most cases work on this message; the bytes fail because 08 is a key with no value, and
        // 0a a key for a length-prefixed value where a varint is due.
        Run("pb.register('M', { { 1, 'v', 'int32' } })");
        var e = Assert.Throws<LuaScriptException>(() => Run(code));
        Assert.Contains(message, e.Message);
    }
}

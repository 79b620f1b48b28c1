/*
 * Tests the sproto.core script module against one schema that the constructor parses into the
 * global sp. Scripts look up a type with core.querytype, then encode a table to bytes or decode
 * bytes to a table. The tests cover the record format, protocol lookup, the separate zero-packing
 * step and the errors for bad input. Bytes are compared as hex text, written with spaces for
 * reading.
 */
namespace ScriptBinding.Tests.Modules;

public class SprotoModuleTests : IDisposable
{
    private readonly LuaState mState = new();

    /// <summary>
    /// Person refers to itself through children, and Inner is declared inside Data, so both kinds
    /// of name lookup are used. The unhex helper removes white space first, which lets tests group
    /// the bytes.
    /// </summary>
    public SprotoModuleTests() => mState.DoString("""
        core = require 'sproto.core'
        hex = function(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end
        unhex = function(h) return (h:gsub('%s', ''):gsub('..', function(x) return string.char(tonumber(x, 16)) end)) end
        sp = core.newproto([[
          # the usual example schema
          .Person {
            name 0 : string
            age 1 : integer
            marital 2 : boolean
            children 3 : *Person
          }
          .Data {
            numbers 0 : *integer
            bools 1 : *boolean
            number 2 : integer
            bignumber 3 : integer
            price 4 : integer(2)
            ratio 5 : double
            .Inner { x 0 : string }
            inner 6 : Inner
          }
          login 1 {
            request { account 0 : string }
            response Person
          }
        ]])
        """);

    public void Dispose() => mState.Dispose();

    /// <summary>
    /// Keeps only the first returned value and gives null when there is none.
    /// </summary>
    private object? Run(string code) => mState.DoString(code) is [var first, ..] ? first : null;

    // the reference encodings published with the wire format
    [Theory]
    [InlineData("Person", "{ name = 'Alice', age = 13, marital = false }", "0300 0000 1c00 0200 05000000 416c696365")]
    [InlineData("Person", "{ name = 'Bob', age = 40, children = { { name = 'Alice', age = 13 }, { name = 'Carol', age = 5 } } }",
        "0400 0000 5200 0100 0000 03000000 426f62 26000000 0f000000 0200 0000 1c00 05000000 416c696365 0f000000 0200 0000 0c00 05000000 4361726f6c")]
    [InlineData("Data", "{ numbers = { 1, 2, 3, 4, 5 } }", "0100 0000 15000000 04 01000000 02000000 03000000 04000000 05000000")]
    [InlineData("Data", "{ numbers = { (1 + 2^32), (2 + 2^32) } }", "0100 0000 11000000 08 0100000001000000 0200000001000000")]
    [InlineData("Data", "{ bools = { false, true, false } }", "0200 0100 0000 03000000 000100")]
    [InlineData("Data", "{ number = 100000, bignumber = -10000000000 }", "0300 0300 0000 0000 04000000 a0860100 08000000 001cf4abfdffffff")]
    public void RecordsEncodeToTheReferenceBytesAndBack(string type, string record, string hex)
    {
        // Alice reads as follows, low byte first: 0300 is three fields; 0000 says name is in the
        // data part; 1c00 is 28, the age as (13 + 1) * 2; 0200 is false as (0 + 1) * 2; then come
        // the length 5 and the letters. In Bob's record the odd value 0100 skips the unset tag 2.
        var expected = hex.Replace(" ", "");
        Assert.Equal(expected, Run($"return hex(core.encode(core.querytype(sp, '{type}'), {record}))"));
        // Decoding and encoding again must give the same bytes, which shows that no field was lost
        // without comparing tables.
        Assert.Equal(expected, Run($"return hex(core.encode(core.querytype(sp, '{type}'), core.decode(core.querytype(sp, '{type}'), unhex('{expected}'))))"));
    }

    [Fact]
    public void DecodedValuesMatchAndExtrasAreKept()
    {
        // A stored false must come back as false and not as a missing field. It goes through
        // tostring because table.concat rejects booleans.
        Assert.Equal("Bob|40|Carol|5|false", Run("""
            local st = core.querytype(sp, 'Person')
            local t = core.decode(st, core.encode(st, { name = 'Bob', age = 40, marital = false, children = { { name = 'Alice' }, { name = 'Carol', age = 5 } } }))
            return table.concat({ t.name, t.age, t.children[2].name, t.children[2].age, tostring(t.marital) }, '|')
            """));
        // The price is declared integer(2), a number kept with two decimals, so 12.34 travels as
        // 1234 and is scaled back.
        Assert.Equal("12.34|0.5|in", Run("""
            local st = core.querytype(sp, 'Data')
            local t = core.decode(st, core.encode(st, { price = 12.34, ratio = 0.5, inner = { x = 'in' } }))
            return table.concat({ t.price, t.ratio, t.inner.x }, '|')
            """));
    }

    [Fact]
    public void ProtocolsNameTheirTypes()
    {
        // Lookup works both ways: the name gives tag, request and response, and the tag gives the
        // name. The request is declared inline and so is named after its protocol, while the
        // response reuses Person.
        Assert.Equal("1|login.request|Person", Run("""
            local tag, req, resp = core.protocol(sp, 'login')
            local name = core.protocol(sp, 1)
            assert(name == 'login')
            return tag .. '|' .. req.name .. '|' .. resp.name
            """));
    }

    [Fact]
    public void ZeroPackingFollowsTheReference()
    {
        // Each group of eight bytes becomes a mask byte and its nonzero bytes. In the first group
        // bytes 0, 4 and 6 are set, giving mask 51 and then 08 03 02.
        Assert.Equal("510803023119aa01", Run("return hex(core.pack(unhex('0800000003000200 19000000aa010000')))"));
        // Groups without zeros are stored whole after ff and a count less one: 30 bytes are padded
        // to 32, four groups, so the count is 03 and two zero bytes end the data.
        Assert.Equal("ff03" + string.Concat(Enumerable.Repeat("8a", 30)) + "0000", Run("return hex(core.pack(string.rep('\\138', 30)))"));
        // Packing pads to a multiple of eight, and unpacking does not remove the padding: the
        // 50-byte record comes back as 56 bytes, so only its beginning is compared.
        Assert.Equal(true, Run("""
            local s = core.encode(core.querytype(sp, 'Person'), { name = string.rep('x', 40), age = 3 })
            local u = core.unpack(core.pack(s))
            return u:sub(1, #s) == s and #u % 8 == 0
            """));
    }

    [Theory]
    [InlineData("core.newproto('.A { x 0 : Missing }')", "unknown type 'Missing'")]
    [InlineData("core.newproto('.A { x 0 : string y 0 : string }')", "duplicate tag 0")]
    [InlineData("core.newproto('.A { x 0 : string')", "unfinished type A")]
    [InlineData("core.encode(core.querytype(sp, 'Person'), { age = 'old' })", "expects an integer")]
    [InlineData("core.decode(core.querytype(sp, 'Person'), unhex('0100 0000 09000000'))", "truncated data")]
    [InlineData("core.querytype(sp, 'Nope')", "unknown type 'Nope'")]
    public void BadSchemasAndDataRaiseClearErrors(string code, string message)
    {
        // The truncated record announces 9 bytes of data and then ends. The newproto cases bring
        // their own schema, and the others use sp from the constructor.
        var e = Assert.Throws<LuaScriptException>(() => Run(code));
        Assert.Contains(message, e.Message);
    }
}

/*
 * Checks the `struct` module that scripts get from `require`, by packing and unpacking inside a
 * fresh LuaState for each test. Exact bytes are compared as hex text through Hex, round trips are
 * compared inside Lua, and wrong input has to surface as a LuaScriptException. Expected numbers
 * are doubles because Lua numbers arrive in C# that way.
 */
namespace ScriptBinding.Tests.Modules;

public class StructModuleTests : IDisposable
{
    private readonly LuaState mState = new();

    public void Dispose() => mState.Dispose();

    /// <summary>
    /// The script turns each packed byte into two hex digits before it returns. The parentheses
    /// around gsub drop its second result, the substitution count.
    /// </summary>
    private string Hex(string packExpression) =>
        (string)mState.DoString($"local s = require('struct').pack({packExpression}) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end))")[0]!;

    /// <summary>
    /// With '!4 b i' the int must start on a multiple of 4, so three zero bytes follow the 01;
    /// without '!', as in '&gt;i2i3', values are packed back to back.
    /// </summary>
    [Theory]
    [InlineData("'<i', 1", "01000000")]
    [InlineData("'>i', 1", "00000001")]
    [InlineData("'<h', -2", "feff")]
    [InlineData("'>H', 65535", "ffff")]
    [InlineData("'bB', -1, 255", "ffff")]
    [InlineData("'<l', -1", "ffffffffffffffff")]
    [InlineData("'>L', 4294967296", "0000000100000000")]
    [InlineData("'>f', 1.5", "3fc00000")]
    [InlineData("'<d', -2", "00000000000000c0")]
    [InlineData("'s', 'ab'", "616200")]
    [InlineData("'z', 'ab'", "616200")]
    [InlineData("'c3', 'abcdef'", "616263")]
    [InlineData("'>i2i3', 1, 2", "0001000002")]
    [InlineData("'!4 b i', 1, 2", "0100000002000000")]
    [InlineData("'bxb', 1, 2", "010002")]
    public void PacksLikeTheStructLibrary(string args, string hex) => Assert.Equal(hex, Hex(args));

    [Theory]
    [InlineData("'<i h b d', -70000, -3, 7, 0.125", 4)]
    [InlineData("'>I L f', 4000000000, 2^40, 0.5", 3)]
    [InlineData("'s z c3', 'hi', 'there', 'abc'", 3)]
    public void UnpackRestoresWhatPackWrote(string args, int count)
    {
        // unpack also returns the next read position, hence count + 1 entries in out. The
        // fractions 0.125 and 0.5 are exact in binary, so plain equality works.
        var r = mState.DoString($$"""
            local struct = require 'struct'
            local fmt = select(1, {{args}})
            local input = { select(2, {{args}}) }
            local out = { struct.unpack(fmt, struct.pack({{args}})) }
            for i = 1, {{count}} do if out[i] ~= input[i] then return false, i, tostring(out[i]) end end
            return #out == {{count}} + 1
            """);
        Assert.Equal(true, r[0]);
    }

    [Fact]
    public void UnpackReturnsTheNextPositionAndReadsFromAnOffset()
    {
        // Positions count from 1: the second int fills bytes 5 to 8, so reading it gives 6 and
        // next position 9.
        var r = mState.DoString("local struct = require 'struct' local s = struct.pack('<ii', 5, 6) return struct.unpack('<i', s, 5)");
        Assert.Equal(new object?[] { 6.0, 9.0 }, r);
        // No alignment is asked for, so the size is 4 + 8 + 1 = 13.
        Assert.Equal(13.0, mState.DoString("return require('struct').size('<i d b')")[0]);
    }

    [Theory]
    [InlineData("require('struct').unpack('<i', 'ab')", "data string too short")]
    [InlineData("require('struct').pack('<i', 'x')", "number expected, got string")]
    [InlineData("require('struct').pack('q', 1)", "invalid format option 'q'")]
    [InlineData("require('struct').pack('i9', 1)", "integral size 9 out of limits")]
    [InlineData("require('struct').size('s')", "no fixed size")]
    public void BadFormatsAndDataRaiseScriptErrors(string code, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => mState.DoString(code));
        Assert.Contains(message, e.Message);
    }
}

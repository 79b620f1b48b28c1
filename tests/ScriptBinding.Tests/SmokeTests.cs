/*
 * Runs one chunk that touches number, string and byte results together with the cjson and struct
 * modules, then a failing chunk whose exception must carry both message and traceback.
 */
namespace ScriptBinding.Tests;

public class SmokeTests
{
    [Fact]
    public void Runs()
    {
        using var s = new LuaState();
        var r = s.DoString("return 1 + 2, 'x', require('cjson').encode({a=1}), require('struct').pack('<i', 7)");
        Assert.Equal(3.0, r[0]);
        Assert.Equal("x", r[1]);
        Assert.Equal("{\"a\":1}", r[2]);
        Assert.Equal(new byte[] { 7, 0, 0, 0 }, r[3]);
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("local function f() error('boom') end f()"));
        Assert.Contains("boom", e.Message);
        Assert.Contains("stack traceback", e.ScriptTraceback);
    }
}

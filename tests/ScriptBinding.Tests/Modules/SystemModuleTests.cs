/*
 * Exercises three native Lua modules from script code, each test in its own LuaState. Run hands
 * back the first result of a chunk, so the Lua side does the work and C# compares one value.
 */
namespace ScriptBinding.Tests.Modules;

/// <summary>The system's lua-cjson, LPeg and LuaSocket, loaded into LuaJIT through the global symbol table.</summary>
public class SystemModuleTests : IDisposable
{
    private readonly LuaState mState = new();

    public void Dispose() => mState.Dispose();

    /// <summary>
    /// Indexing [0] needs a chunk that returns something; one without results would fail here.
    /// </summary>
    private object? Run(string code) => mState.DoString(code)[0];

    [Fact]
    public void CjsonIsLoadedBeforeScriptsStart()
    {
        // This looks in package.loaded before any require, which could itself fill the table.
        Assert.Equal(true, Run("return package.loaded['cjson'] ~= nil and package.loaded['cjson.safe'] ~= nil"));
        Assert.Equal("{\"a\":[1,2,3]}", Run("return require('cjson').encode({ a = { 1, 2, 3 } })"));
        Assert.Equal(3.0, Run("return require('cjson').decode('{\"x\":{\"y\":3}}').x.y"));
        // the safe variant reports bad input instead of raising
        Assert.Equal(true, Run("local v, err = require('cjson.safe').decode('{bad') return v == nil and type(err) == 'string'"));
        Assert.Throws<LuaScriptException>(() => Run("return require('cjson').decode('{bad')"));
    }

    [Fact]
    public void LpegMatchesPatterns()
    {
        Assert.Equal("1.0.2", Run("return require('lpeg').version()"));
        // Dividing the capture by tonumber passes each digit string through that function, so the
        // table holds numbers: 3 + 4 + 5 = 12.
        Assert.Equal(12.0, Run("""
            local lpeg = require 'lpeg'
            local digits = lpeg.C(lpeg.R('09') ^ 1) / tonumber
            local list = lpeg.Ct(digits * (',' * digits) ^ 0)
            local t = list:match('3,4,5')
            return t[1] + t[2] + t[3]
            """));
    }

    [Fact]
    public void SocketCoreTalksOverLoopback()
    {
        // Port 0 lets the system pick a free port, which getsockname then reads. One thread can
        // play both ends because the listen backlog completes the connection before accept runs.
        // The two-second timeouts turn a lost message into a failure instead of a hang, and '*l'
        // strips the newline.
        Assert.Equal("hello", Run("""
            local socket = require 'socket.core'
            local server = assert(socket.tcp())
            assert(server:bind('127.0.0.1', 0))
            assert(server:listen(1))
            local _, port = server:getsockname()
            local client = assert(socket.tcp())
            client:settimeout(2)
            assert(client:connect('127.0.0.1', port))
            server:settimeout(2)
            local peer = assert(server:accept())
            assert(client:send('hello\n'))
            peer:settimeout(2)
            local line = peer:receive('*l')
            peer:close() client:close() server:close()
            return line
            """));
        Assert.Equal(true, Run("return type(require('socket.core').gettime()) == 'number'"));
    }
}

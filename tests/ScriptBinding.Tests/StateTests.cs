/*
 * Covers LuaState itself: value conversion, calls by dotted name, tables, errors, reference
 * lifetime, require and closing. Each test gets its own state, which Dispose closes afterwards.
 * Several tests compare LiveReferences, ExportedObjectCount or the Lua stack top before and after
 * the work, because a leak there would not show in the results.
 */
namespace ScriptBinding.Tests;

public class StateTests : IDisposable
{
    private readonly LuaState mState = new();

    public void Dispose() => mState.Dispose();

    /// <summary>
    /// The escaped bytes are the UTF-8 form of the expected character, so text is decoded as UTF-8
    /// on its way to C#.
    /// </summary>
    [Theory]
    [InlineData("return 1.5", 1.5)]
    [InlineData("return 'text'", "text")]
    [InlineData("return true", true)]
    [InlineData("return nil", null)]
    [InlineData("return '\\228\\184\\173'", "中")]
    public void ScriptValuesConvert(string code, object? expected) =>
        Assert.Equal(expected, mState.DoString(code)[0]);

    [Fact]
    public void CSharpCallsScriptFunctionsWithConvertedArgumentsAndResults()
    {
        mState.DoString("Game = { Mul = function(a, b) return a * b, tostring(a) .. b end }");
        // Both results come back: 3 * 4 = 12, and "3" .. "4" = "34", as Lua prints whole numbers
        // without a fraction. The typed Call further down takes only the first result.
        Assert.Equal(new object?[] { 12.0, "34" }, mState.CallFunction("Game.Mul", 3, 4));
        using var f = mState.GetFunction("Game.Mul")!;
        Assert.Equal(10.0, f.Call<double, double, double>(2, 5));
        Assert.Null(mState.CallFunction("Game.Missing"));
        // Lua guarantees a C caller only 20 free stack slots, so 200 arguments work only if the
        // stack is grown first.
        var many = Enumerable.Range(1, 200).Select(i => (object?)i).ToArray();
        Assert.Equal(200.0, mState.DoString("return function(...) return select('#', ...) end")[0] is LuaFunction count ? count.Call(many)[0] : null);
        // An absent table in the middle of the path gives null as well, not an error about
        // indexing nil.
        Assert.Null(mState.CallFunction("Nope.Deeper.Missing"));
    }

    [Fact]
    public void TablesCrossBothWays()
    {
        var dict = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x", ["nested"] = new Dictionary<string, object?> { ["c"] = true } };
        mState.SetGlobal("d", dict);
        Assert.Equal("1x true", mState.DoString("return d.a .. d.b .. ' ' .. tostring(d.nested.c)")[0]);
        using var t = (LuaTable)mState.DoString("return { 10, 20, k = 'v' }")[0]!;
        // Length covers the array part alone, so `k` is not counted here, while Pairs below sees
        // all 3 entries. Overwriting `k` adds none.
        Assert.Equal(2, t.Length);
        Assert.Equal(new object?[] { 10.0, 20.0 }, t.ToArray());
        Assert.Equal("v", t["k"]);
        t["k"] = "w";
        Assert.Equal(3, t.Pairs().Count);
        Assert.Equal("w", t["k"]);
    }

    [Fact]
    public void ScriptErrorsSurfaceWithMessageAndTraceback()
    {
        mState.DoString("function inner()\n  error('bad thing')\nend\nfunction outer()\n  inner()\n  return 1\nend", "=game.lua");
        var e = Assert.Throws<LuaScriptException>(() => mState.CallFunction("outer"));
        Assert.Equal("game.lua:2: bad thing", e.Message);
        Assert.StartsWith("stack traceback:", e.ScriptTraceback);
        Assert.Contains("game.lua:2:", e.ScriptTraceback);
        Assert.Contains("game.lua:5:", e.ScriptTraceback);
        // Status 2 is Lua's code for a runtime error; a syntax error gives 3, as in the cases
        // below.
        Assert.Equal(2, e.Status);
    }

    /// <summary>
    /// error({}) and error() carry no message text, yet the exception must still have one, and the
    /// stack must be empty again afterwards.
    /// </summary>
    [Theory]
    [InlineData("return 1 +", 3)]
    [InlineData("error({})", 2)]
    [InlineData("error()", 2)]
    public void BrokenCodeAndOddErrorValuesStillGiveExceptions(string code, int status)
    {
        var e = Assert.Throws<LuaScriptException>(() => mState.DoString(code));
        Assert.Equal(status, e.Status);
        Assert.NotEmpty(e.Message);
        Assert.Equal(0, LuaStack.Top(mState.Handle));
    }

    [Fact]
    public void ReferencesAreReleasedExactlyOnce()
    {
        var before = mState.LiveReferences;
        var f = mState.Load("return 1");
        Assert.Equal(before + 1, mState.LiveReferences);
        f.Dispose();
        // The second Dispose must do nothing, so the count falls by one only.
        f.Dispose();
        Assert.Equal(before, mState.LiveReferences);
        Assert.True(f.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        // a double release would have put the slot twice on the free list: two new references would then share it
        using var a = mState.Load("return 'a'");
        using var b = mState.Load("return 'b'");
        Assert.NotEqual(a.Reference, b.Reference);
        Assert.Equal("a", a.Call()[0]);
        Assert.Equal("b", b.Call()[0]);
    }

    /// <summary>
    /// Finalizers run on a thread of their own, while a Lua state may be used by only one thread at
    /// a time. The references are therefore given back in ReleasePending, which the test calls
    /// itself once the finalizers are done.
    /// </summary>
    [Fact]
    public void DroppedReferencesAreReleasedOnTheOwningThread()
    {
        var before = mState.LiveReferences;
        DropReferences(100);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        mState.ReleasePending();
        Assert.Equal(before, mState.LiveReferences);
    }

    private void DropReferences(int n)
    {
        // Creating the functions in a method of its own keeps stray locals of the test from
        // holding one of them alive.
        for (var i = 0; i < n; i++) _ = mState.Load("return " + i);
    }

    [Fact]
    public void ExportedObjectsAreLetGoWhenScriptsDropThem()
    {
        mState.SetGlobal("o", new object());
        Assert.Equal(1, mState.ExportedObjectCount);
        mState.DoString("o = nil");
        // Setting the global to nil only makes the object unreachable; its entry goes when Lua
        // collects.
        mState.Collect();
        Assert.Equal(0, mState.ExportedObjectCount);
    }

    /// <summary>
    /// Dots in the module name become slashes before the reader is asked, so 'game.util' arrives as
    /// "game/util". A null answer means that there is no such script, and bytes that do not compile
    /// raise a loading error.
    /// </summary>
    [Fact]
    public void RequireReadsThroughTheScriptReader()
    {
        var asked = new List<string>();
        mState.ScriptReader = name =>
        {
            asked.Add(name);
            return name switch
            {
                "game/util" => "return { twice = function(x) return 2 * x end }"u8.ToArray(),
                "broken" => "return {"u8.ToArray(),
                _ => null,
            };
        };
        Assert.Equal(8.0, mState.DoString("return require('game.util').twice(4)")[0]);
        Assert.Equal(["game/util"], asked);
        var broken = Assert.Throws<LuaScriptException>(() => mState.DoString("require 'broken'"));
        Assert.Contains("error loading module 'broken'", broken.Message);
        var missing = Assert.Throws<LuaScriptException>(() => mState.DoString("require 'nowhere'"));
        Assert.Contains("no script 'nowhere' in the script reader", missing.Message);
    }

    [Fact]
    public void AScriptThatClosesItsOwnStateFinishesFirst()
    {
        ScriptExports.RegisterAll(mState);
        // The close is requested while the chunk is still running, so it has to wait until the
        // chunk has returned its result. Only then is IsClosed true and further use refused.
        var r = mState.DoString("Shutdown.Close() local after = 'still running' return after");
        Assert.Equal("still running", r[0]);
        Assert.True(mState.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => mState.DoString("return 1"));
    }
}

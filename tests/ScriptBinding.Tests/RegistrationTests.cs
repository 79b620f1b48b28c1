/*
 * Tests how exported C# types look from Lua and how Lua functions look from C#. ScriptFixture
 * registers the exported types in a new state for each test, and the scripts then work with
 * fixture types such as Counter, Calc, Tally and Shade. Values placed with SetGlobal let a test
 * hold the same object on both sides and check one side after the other has changed it. Failures
 * are expected as LuaScriptException, or as ObjectDisposedException once the state is closed.
 */
using ScriptBinding.Tests.Fixtures;

namespace ScriptBinding.Tests;

public class RegistrationTests : IDisposable
{
    private readonly ScriptFixture mScripts = new();

    public void Dispose() => mScripts.Dispose();

    /// <summary>
    /// Results are compared as doubles whatever the C# type is. Enum members also reach scripts as
    /// numbers, so Shade.Blue reads as 2 and can be passed straight back to NextShade. A type can
    /// be built through New or by calling it, as in Counter(5).
    /// </summary>
    [Theory]
    [InlineData("return Counter.Sum(2, 3.5)", 5.5)]
    [InlineData("return Calc.Add(1, 2)", 3.0)]
    [InlineData("local c = Counter.New(); c:Add(4); c:Add(3); return c.Count", 7.0)]
    [InlineData("local c = Counter(5); return c.Count", 5.0)]
    [InlineData("local c = Counter.New(); c.Count = 9; return c.Count", 9.0)]
    [InlineData("local c = Counter.New(); return c.Fixed", 42.0)]
    [InlineData("local c = Counter.New(); c:Add(2); return c.Total", 2.0)]
    [InlineData("return Shade.Blue", 2.0)]
    [InlineData("local c = Counter.New(); return c:NextShade(Shade.Blue)", 0.0)]
    [InlineData("local t = Tally.New(); t.Step = 5; t:Tick(); t:Tick(); return t.Count", 10.0)]
    [InlineData("Calc.Calls = 0; Calc.Count(); Calc.Count(); return Calc.Calls", 2.0)]
    [InlineData("return Counter.op_Addition(Counter(2), Counter(5)).Count", 7.0)]
    [InlineData("return Counter.op_UnaryNegation(Counter(2)).Count", -2.0)]
    [InlineData("return Weekend.Saturday", 6.0)]
    public void ScriptsReachExportedMembers(string code, double expected) =>
        Assert.Equal(expected, mScripts.Run(code));

    /// <summary>
    /// The choice depends on both the number and the types of the arguments: Describe(3) and
    /// Describe('x') differ by type, Describe(1, 2) by count. In Join, true becomes "True", which
    /// is the .NET spelling.
    /// </summary>
    [Theory]
    [InlineData("return c:Describe(3)", "int 3")]
    [InlineData("return c:Describe('x')", "string x")]
    [InlineData("return c:Describe(1, 2)", "two 3")]
    [InlineData("return c:Describe(Counter.New(8))", "counter 8")]
    [InlineData("return Counter.Join('-', 1, 'a', true)", "1-a-True")]
    [InlineData("return Counter.Kind", "counter")]
    [InlineData("c.Name = 'n'; return c.Name", "n")]
    public void OverloadsAreChosenByScriptArguments(string code, string expected) =>
        Assert.Equal(expected, mScripts.Run("local c = Counter.New(); " + code));

    /// <summary>
    /// With the colon syntax self is argument 1, so the bad value in c:Add('x') is reported as #2.
    /// In c.Add(5) the 5 lands in the place of self and is refused there.
    /// </summary>
    [Theory]
    [InlineData("c.Fixed = 1", "member 'Fixed' of Counter is read-only")]
    [InlineData("c.Total = 1", "member 'Total' of Counter is read-only")]
    [InlineData("c.Colour = 1", "member 'Colour' of Counter is read-only")]
    [InlineData("c.Add = 1", "member 'Add' of Counter is read-only")]
    [InlineData("Counter.Kind = 'x'", "member 'Kind' of Counter is read-only")]
    [InlineData("Shade.Red = 5", "member 'Red' of Shade is read-only")]
    [InlineData("local s = c.Secret", "member 'Secret' of Counter is write-only")]
    [InlineData("c.Nope = 1", "no member 'Nope' in Counter")]
    [InlineData("c:Describe({})", "no overload of Counter.Describe takes (table)")]
    [InlineData("c:Add('x')", "bad argument #2 (number expected, got string)")]
    [InlineData("c.Add(5)", "bad self for Counter")]
    [InlineData("c:Fail('broken')", "broken")]
    public void ForbiddenUseRaisesScriptErrorsAtTheScriptLine(string code, string message)
    {
        var e = Assert.Throws<LuaScriptException>(() => mScripts.State.DoString("local c = Counter.New()\n" + code, "=test"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("test:2:", e.Message);
    }

    /// <summary>
    /// Reading an unknown member gives nil, whereas writing one raises an error, as the "no member"
    /// case above shows.
    /// </summary>
    [Fact]
    public void UnexportedMembersAndIgnoredValuesAreInvisible()
    {
        Assert.Null(mScripts.Run("return Counter.New().Hidden"));
        Assert.Null(mScripts.Run("return Tally.New().Unseen"));
        Assert.Null(mScripts.Run("return Shade.Hidden"));
        Assert.Null(mScripts.Run("return Weekend.Monday"));
    }

    [Fact]
    public void ObjectsTravelByReferenceWithIdentity()
    {
        var c = new Counter { Name = "shell" };
        mScripts.State.SetGlobal("shared", c);
        // rawequal bypasses any __eq metamethod, so the object has to come back as the very same
        // Lua value, not merely one that compares equal.
        Assert.Equal(true, mScripts.Run("return Counter.Same(shared) == shared and rawequal(Counter.Same(shared), shared)"));
        mScripts.Run("shared:Add(3); shared.Next = Counter.New(11)");
        Assert.Equal(3, c.Count);
        Assert.Equal(11, c.Next!.Count);
        Assert.Same(c, mScripts.State.DoString("return shared")[0]);
    }

    [Fact]
    public void ScriptFunctionsBecomeDelegates()
    {
        Assert.Equal(49.0, mScripts.Run("return Counter.New():Apply(function(x) return x * x end, 7)"));
        var c = new Counter();
        mScripts.State.SetGlobal("c", c);
        // The listener is kept in c.Listener and called after the chunk has ended, so the delegate
        // must keep its Lua function alive by itself. The global `heard` carries the calls over to
        // the last check.
        mScripts.Run("heard = {} c:Listen(function(s, n) heard[#heard + 1] = s .. n end)");
        c.Listener!("a", 1);
        c.Listener!("b", 2);
        Assert.Equal("a1b2", mScripts.Run("return table.concat(heard)"));
    }

    [Fact]
    public void DelegatesWithNullableObjectParametersPassNilAndValues()
    {
        var c = new Counter();
        mScripts.State.SetGlobal("c", c);
        // A null argument must arrive as a real nil; the script writes it out as 'nil' so that it
        // keeps its place in the joined text.
        mScripts.Run("seen = {} c:Observe(function(o) seen[#seen + 1] = o == nil and 'nil' or tostring(o) end)");
        c.Observer!(null);
        c.Observer!("x");
        c.Observer!(2.5);
        Assert.Equal("nil,x,2.5", mScripts.Run("return table.concat(seen, ',')"));
    }

    [Fact]
    public void CallsFromInsideCoroutinesUseTheCoroutinesStack()
    {
        // Each coroutine has its own Lua stack, so arguments and results must be read and pushed
        // there, not on the main one. The parts are 3 * 3 = 9 through a callback into Lua, an
        // object argument, and the length of "a" plus 1 = 2.
        Assert.Equal("9|counter 5|2", mScripts.Run("""
            local c = Counter.New()
            return coroutine.wrap(function()
              local squared = c:Apply(function(x) return x * x end, 3)
              return squared
            end)() .. '|' .. coroutine.wrap(function() return c:Describe(Counter.New(5)) end)()
              .. '|' .. coroutine.wrap(function() return #Counter.Join(',', 'a') + 1 end)()
            """));
    }

    [Fact]
    public void ErrorsInsideDelegatesReachTheCSharpCaller()
    {
        var c = new Counter();
        mScripts.State.SetGlobal("c", c);
        mScripts.Run("c:Listen(function(s) error('listener ' .. s) end)");
        var e = Assert.Throws<LuaScriptException>(() => c.Listener!("down", 0));
        Assert.Contains("listener down", e.Message);
    }

    [Fact]
    public void DelegatesOutlivingTheirStateFailCleanly()
    {
        var c = new Counter();
        mScripts.State.SetGlobal("c", c);
        mScripts.Run("c:Listen(function() end)");
        using var f = mScripts.State.GetFunction("print")!;
        // Closing early means that f is disposed after its state, and that the fixture disposes
        // the state a second time; both must pass without throwing.
        mScripts.State.Dispose();
        Assert.Throws<ObjectDisposedException>(() => c.Listener!("late", 1));
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        Assert.False(f.Equals(null));
    }

    [Fact]
    public void ByteStringsCrossUnchanged()
    {
        // The zero byte would cut a zero-terminated copy short, and 255 cannot occur in UTF-8
        // text. The result is therefore expected as a byte array, with all 5 bytes in reverse
        // order.
        var r = mScripts.State.DoString("local s = Counter.New():Reverse('\\0\\1\\255ab') return s, #s");
        Assert.Equal(new byte[] { (byte)'b', (byte)'a', 255, 1, 0 }, r[0]);
        Assert.Equal(5.0, r[1]);
    }
}

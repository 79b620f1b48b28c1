/*
 * Each test warms its call path up with 1000 calls, measures both heaps, makes Calls more and
 * measures again. Only growth beyond the slack constants fails; shrinking is accepted.
 */
using ScriptBinding.Tests.Fixtures;

namespace ScriptBinding.Tests;

/// <summary>A million calls in each direction leave neither the managed heap nor the Lua heap bigger.</summary>
[Collection(SoakCollection.Name)]
public class SoakTests : IDisposable
{
    private const int Calls = 1_000_000;
    /// <summary>
    /// Spread over a million calls this is about a quarter of a byte per call, so even a tiny leak
    /// in each call exceeds it.
    /// </summary>
    private const long ManagedSlackBytes = 256 * 1024;
    private const double LuaSlackKilobytes = 64;

    private readonly ScriptFixture mScripts = new();

    public void Dispose() => mScripts.Dispose();

    private (long Managed, double Lua) Measure()
    {
        // Lua is collected first, because objects that scripts have dropped can only be freed by
        // the .NET collector after Lua lets go of them.
        mScripts.State.Collect();
        return (GC.GetTotalMemory(forceFullCollection: true), mScripts.State.MemoryKilobytes);
    }

    [Fact]
    public void ScriptToCSharpCallsDoNotGrowMemory()
    {
        mScripts.State.SetGlobal("c", new Counter());
        mScripts.State.DoString("""
            function soak(n)
              local add, sum = Calc.Add, 0
              for i = 1, n do
                sum = sum + add(i, 1)
                c:Add(1)
                sum = sum + c.Count
              end
              return sum
            end
            """);
        using var soak = mScripts.State.GetFunction("soak")!;
        soak.Call<int, double>(1000);
        var before = Measure();
        soak.Call<int, double>(Calls);
        var after = Measure();
        Assert.InRange(after.Managed - before.Managed, long.MinValue, ManagedSlackBytes);
        Assert.InRange(after.Lua - before.Lua, double.MinValue, LuaSlackKilobytes);
        // The counter includes the warm-up, so 1,001,000 shows that no c:Add call was lost.
        Assert.Equal(1000 + Calls, mScripts.State.DoString("return c.Count")[0] is double d ? (int)d : -1);
    }

    [Fact]
    public void CSharpToScriptCallsDoNotGrowMemory()
    {
        mScripts.State.DoString("calls = 0 function bump(a, b) calls = calls + 1 return a + b end");
        using var bump = mScripts.State.GetFunction("bump")!;
        // Taken after GetFunction, so the reference held by bump is in both counts.
        var refs = mScripts.State.LiveReferences;
        for (var i = 0; i < 1000; i++) bump.Call<double, double, double>(i, 1);
        var before = Measure();
        var sum = 0.0;
        for (var i = 0; i < Calls; i++) sum += bump.Call<double, double, double>(i, 1);
        var after = Measure();
        // The sum of i + 1 for i below Calls is 500,000,500,000, which a double holds exactly.
        Assert.Equal((double)Calls * (Calls - 1) / 2 + Calls, sum);
        Assert.InRange(after.Managed - before.Managed, long.MinValue, ManagedSlackBytes);
        Assert.InRange(after.Lua - before.Lua, double.MinValue, LuaSlackKilobytes);
        Assert.Equal(refs, mScripts.State.LiveReferences);
        // A value left behind by any call would remain on the Lua stack.
        Assert.Equal(0, LuaStack.Top(mScripts.State.Handle));
    }
}

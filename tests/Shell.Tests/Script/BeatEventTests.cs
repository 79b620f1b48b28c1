/*
 * Runs the repository's own event.lua in a LuaJIT state and checks what a beat's Call does when
 * handlers fail. The constructor stores the module as the global event and fills a beat with two
 * counting handlers around two broken ones. The tests call a beat, then read the global ran and
 * any error raised. A new state is made for each test, so ran starts at 0.
 */
using ScriptBinding;

namespace Shell.Tests.Script;

/// <summary>The scripts' event tables (content's event.lua) over a real LuaJIT state.</summary>
public sealed class BeatEventTests : IDisposable
{
    private readonly LuaState mLua = new();

    public BeatEventTests()
    {
        var path = Path.Combine(Resources.ContentFixture.RepoRoot(), "content", "bundles", "lua", "lua_base.vessk3d", "event.lua");
        using var chunk = mLua.Load(File.ReadAllBytes(path), "@event.lua");
        mLua.SetGlobal("event", chunk.Call()[0]);
        mLua.DoString("""
            UpdateBeat = event.new("UpdateBeat")
            ran = 0
            UpdateBeat:Add(function(dt) ran = ran + dt end)
            local function broken(dt) local hero = nil return hero.level end
            UpdateBeat:Add(broken, "CityView.Update")
            UpdateBeat:Add(function(dt) error("no sword") end)
            UpdateBeat:Add(function(dt) ran = ran + 10 * dt end)
            """, "@beats.lua");
    }

    public void Dispose() => mLua.Dispose();

    [Fact]
    public void A_failing_handler_is_named_with_its_traceback_and_the_others_still_run()
    {
        var e = Assert.Throws<LuaScriptException>(() => mLua.DoString("UpdateBeat:Call(1)"));
        // With dt = 1 the first handler adds 1 and the last adds 10, so 11 proves that the round
        // went on past both failures.
        Assert.Equal(11.0, Convert.ToDouble(mLua.GetPath("ran")));
        var text = e.Message + "\n" + e.ScriptTraceback;
        // the named handler by name and definition, the other by definition; each with the line that failed
        Assert.Contains("UpdateBeat handler CityView.Update (beats.lua:4) failed: beats.lua:4: attempt to index local 'hero' (a nil value)", text);
        Assert.Contains("UpdateBeat handler beats.lua:6 failed: beats.lua:6: no sword", text);
        Assert.Contains("beats.lua:4: in function <beats.lua:4>", text);
    }

    [Fact]
    public void A_round_without_failures_raises_nothing()
    {
        // A new beat replaces the constructor's, leaving its broken handlers out of this round.
        mLua.DoString("UpdateBeat = event.new('UpdateBeat') UpdateBeat:Add(function(dt) ran = ran + dt end)");
        mLua.DoString("UpdateBeat:Call(2)");
        Assert.Equal(2.0, Convert.ToDouble(mLua.GetPath("ran")));
    }
}

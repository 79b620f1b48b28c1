/*
 * Exercises the script host through short Lua scripts run in the LuaManager's own state:
 * LuaBehaviour's life cycle and clicks, coroutine waits, LuaMessage and the message manager's
 * event map, and the Util helpers. The constructor puts a LuaManager and a MessageManager on one
 * object and registers both with ScriptManager, through which scripts and static helpers reach
 * them. Scripts leave their results in Lua globals, and tests step frames and read those back. A
 * second class tests how UIVlidateBehaviour batches its invalidations, using a plain world without
 * any script.
 */
using System.Text;
using Engine.Assets;
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Script;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Tests.Script;

/// <summary>
/// What the script host gives a script beyond calls by name: the behaviour that forwards an object's life cycle to
/// the module of its name, frame-resumed routines, the static message twin, the maps and helpers of the bus and of
/// <c>Util</c>, from real scripts in the host's own state.
/// </summary>
public sealed class ScriptHostBehaviourTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("host-behaviour-").FullName;
    private readonly ConfigSnapshot mConfig = new();
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public ScriptHostBehaviourTests()
    {
        ShellTestWorld.ResetShellState();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        // Must be set before the LuaManager is added below, since the manager takes its file
        // source from this static factory.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        var app = new SceneObject(mWorld, "Index");
        mManager = app.AddComponent<LuaManager>();
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, mManager);
        ScriptManager.GetInstance().AddManager(ManagerName.Message, app.AddComponent<MessageManager>());
    }

    public void Dispose()
    {
        // The script state is closed while the world still exists. The statics are then reset, so
        // the next test does not pick up this one's managers or its deleted folder.
        mManager.Close();
        ScriptManager.GetInstance().Dispose();
        LuaManager.FileSourceFactory = null;
        mWorld.Dispose();
        mConfig.Dispose();
        Directory.Delete(mFolder, true);
    }

    private LuaState Lua => mManager.Lua!;

    private object?[] Run(string code) => Lua.DoString(code);

    private void Frame() => mWorld.Frame(1f / 60f);

    [Fact]
    public void A_behaviour_calls_awake_start_and_click_of_the_module_named_like_its_object()
    {
        // Start records its argument count to show that it is called with none, and OnClick copes
        // with nil because a click may come without an object.
        Run("""
            calls = {}
            Hero = {}
            function Hero.Awake(go) calls[#calls + 1] = 'awake ' .. go.Name end
            function Hero.Start(...) calls[#calls + 1] = 'start ' .. select('#', ...) end
            function Hero.OnClick(go) calls[#calls + 1] = 'click ' .. (go and go.Name or 'none') end
            """);
        var hero = new SceneObject(mWorld, "Hero");
        // Awake runs inside AddComponent, so its entry is there before any frame; Start waits for
        // the first frame.
        var behaviour = hero.AddComponent<LuaBehaviour>();
        Assert.Equal(new object?[] { "awake Hero" }, Run("return unpack(calls)"));
        Frame();
        var button = new SceneObject(mWorld, "Sword");
        behaviour.OnClick();
        behaviour.OnClickEvent(button);

        Assert.Equal(new object?[] { "awake Hero", "start 0", "click none", "click Sword" }, Run("return unpack(calls)"));
    }

    [Fact]
    public void A_behaviour_without_its_module_calls_nothing_and_still_works()
    {
        // No Lua global has this name, so awake, start, click and destruction must all pass
        // without an error.
        var stranger = new SceneObject(mWorld, "NoSuchModule");
        var behaviour = stranger.AddComponent<LuaBehaviour>();
        Frame();
        behaviour.OnClick();
        SceneObject.Destroy(stranger);
        Frame();
        Assert.True(behaviour.IsDestroyed);
    }

    [Fact]
    public void Clicks_added_through_the_behaviour_reach_the_script_until_removed_and_go_with_the_object()
    {
        var panel = new SceneObject(mWorld, "Panel");
        var ok = new SceneObject(mWorld, "Ok");
        var cancel = new SceneObject(mWorld, "Cancel");
        var behaviour = panel.AddComponent<LuaBehaviour>();
        // The table held has weak values, so it can observe a handler without keeping it alive.
        // That lets the test tell whether the behaviour itself is holding the function.
        using (var setUp = (LuaFunction)Run("""
            clicks = {}
            held = setmetatable({}, { __mode = 'v' })
            return function(b, ok, cancel)
                b:AddClick(ok, function(go) clicks[#clicks + 1] = go.Name end)
                b:AddClick(cancel, function(go) clicks[#clicks + 1] = 'first ' .. go.Name end)
                -- a second handler for one name replaces the first
                held[1] = function(go) clicks[#clicks + 1] = go.Name end
                b:AddClick(cancel, held[1])
                b:AddClick(nil, function() end)
            end
            """)[0]!)
        {
            setUp.Call(behaviour, ok, cancel);
        }
        Click(ok);
        Click(cancel);
        // After removal the object still has its EventListener, so the next Click(ok) runs but
        // adds nothing to clicks.
        using (var remove = (LuaFunction)Run("return function(b, go) b:RemoveClick(go) end")[0]!) remove.Call(behaviour, ok);
        Click(ok);
        Click(cancel);
        // The first round gives Ok and Cancel, the second just Cancel. No "first Cancel" appears,
        // because the later handler replaced the earlier one.
        Assert.Equal(new object?[] { "Ok", "Cancel", "Cancel" }, Run("return unpack(clicks)"));

        // With the behaviour alive, a full collection must leave the handler in place, which
        // proves that the later disappearance is due to the destruction.
        Run("collectgarbage()");
        Assert.Equal(true, Run("return held[1] ~= nil")[0]);
        SceneObject.Destroy(panel);
        Frame();
        // the remaining handler went with the behaviour: only the weak table knew it
        Run("collectgarbage()");
        Assert.Equal(true, Run("return held[1] == nil")[0]);
    }

    /// <summary>
    /// Calls the pointer event directly, without input or hit testing. It needs an EventListener on
    /// the object, so it works only after AddClick has been called for it.
    /// </summary>
    private static void Click(SceneObject go) => ((IPointerEvents)go.GetComponent<EventListener>()!).OnClick();

    [Fact]
    public void OnInit_keeps_the_bundle_and_text_loads_templates_from_it_and_unloads_it_at_destruction()
    {
        var writer = new BundleWriter();
        // The asset is stored under a full path but loaded below by its bare name, Card.
        writer.Add(AssetKind.Template, "Prefabs/Card.prefab", Encoding.UTF8.GetBytes("object Card\nend\n"));
        var path = Path.Combine(mFolder, "cards.ab");
        writer.WriteFile(path);
        var bundle = AssetBundle.LoadFromFile(path)!;
        var owner = new SceneObject(mWorld, "Cards");
        var behaviour = owner.AddComponent<LuaBehaviour>();
        // Before OnInit there is no bundle to load from, and the answer is null rather than an
        // exception.
        Assert.Null(behaviour.LoadAsset("Card"));

        using (var init = (LuaFunction)Run("return function(b, bundle) b:OnInit(bundle, 'deck') return b.data, b:LoadAsset('Card') ~= nil, b:LoadAsset('Missing') == nil end")[0]!)
        {
            Assert.Equal(new object?[] { "deck", true, true }, init.Call(behaviour, bundle));
        }
        SceneObject.Destroy(owner);
        Frame();
        // OnInit hands the bundle over to the behaviour, which closes it when its object is
        // destroyed.
        Assert.True(bundle.IsClosed);
    }

    [Fact]
    public void A_script_routine_waits_two_frames_then_half_a_second_of_game_time()
    {
        // The trailing 1 is passed to the routine as first. The body runs at once up to its first
        // wait, so stage is already 1 before any frame.
        Run("""
            stage = 0
            coroutine.start(function(first)
                stage = first
                coroutine.step(2)
                stage = 2
                coroutine.wait(0.5)
                stage = 3
            end, 1)
            """);
        Assert.Equal(1.0, Run("return stage")[0]);
        Frame();
        // step(2) needs two frames: after one the stage is still 1, after the second it is 2.
        Assert.Equal(1.0, Run("return stage")[0]);
        Frame();
        Assert.Equal(2.0, Run("return stage")[0]);
        var waited = 0;
        // The limit of 100 frames turns a routine that does not resume into a failed assertion
        // instead of an endless loop.
        while (Equals(Run("return stage")[0], 2.0) && waited < 100)
        {
            Frame();
            waited++;
        }
        // 0.5 s at 60 frames a second
        Assert.InRange(waited, 29, 31);
        Assert.Equal(3.0, Run("return stage")[0]);
    }

    [Fact]
    public void A_stopped_routine_is_not_resumed_and_a_failing_one_is_reported_with_its_script_line()
    {
        var errors = new List<string>();
        // Collects the reports, because an error inside a resumed routine goes to the world's log
        // and is not thrown out of Frame.
        mWorld.ErrorLog = errors.Add;
        // The first routine would resume in the next frame if stop did not work. The second fails
        // after its wait, so the error is raised on resuming and not inside coroutine.start.
        Run("""
            resumed = false
            local co = coroutine.start(function() coroutine.step(1) resumed = true end)
            coroutine.stop(co)
            coroutine.start(function() coroutine.waitforendofframe() error('routine broke') end)
            """);
        Frame();
        Frame();
        Assert.Equal(false, Run("return resumed")[0]);
        Assert.Contains(errors, e => e.Contains("routine broke", StringComparison.Ordinal));
        // The main chunk is not a routine and cannot be suspended, so the wait raises an error at
        // the caller.
        var outside = Assert.Throws<LuaScriptException>(() => Run("coroutine.wait(1)"));
        Assert.Contains("must be called inside a routine", outside.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_static_message_twin_maps_names_to_keys_and_broadcasts_to_listeners_and_observers()
    {
        // The listener is registered twice and removed once, so the first broadcast reaches it
        // twice and the second once. A listener gets all the values, joined here as a,b, while the
        // observer gets just the first, a. The unmapped name has neither and adds nothing.
        var results = Run("""
            got = {}
            local function listener(...) got[#got + 1] = table.concat({ ... }, ',') end
            LuaMessage.LuaMessageEvent = { hero_up = 7 }
            LuaMessage.LuaAddListener(7, listener)
            LuaMessage.LuaAddListener(7, listener)
            LuaMessage.AddObserver('hero_up', function(data) got[#got + 1] = 'observer ' .. tostring(data) end)
            LuaMessage.LuaBroadcast('hero_up', { 'a', 'b' })
            LuaMessage.LuaRemoveListener(7, listener)
            LuaMessage.LuaBroadcast('hero_up', { 'c' })
            LuaMessage.LuaBroadcast('unmapped', { 'd' })
            return LuaMessage.LuaMessageEvent.hero_up, LuaMessage.HasObserver('hero_up'), unpack(got)
            """);
        Assert.Equal(new object?[] { 7.0, true, "a,b", "a,b", "observer a", "c", "observer c" }, results);
    }

    [Fact]
    public void The_message_managers_event_map_is_readable_and_writable_from_a_script()
    {
        // The string '4' is converted to the number 4 as the map is stored. levelup has a second
        // element of 1 and counts as cut; chat has one element and does not.
        var results = Run("""
            local mm = LuaHelper.GetMessageManager()
            local before = mm.LuaMessageEvent
            mm.LuaMessageEvent = { levelup = { 3, 1 }, chat = { '4' } }
            local map = mm.LuaMessageEvent
            return before, map.levelup[1], map.levelup[2], map.chat[1], mm:IsCutNotifyObserver('levelup'), mm:IsCutNotifyObserver('chat')
            """);
        Assert.Equal(new object?[] { null, 3.0, 1.0, 4.0, true, false }, results);
        // The same map read from C# holds whole numbers, not the doubles that Lua shows.
        Assert.Equal([3, 1], ScriptManager.MessageManager!.LuaMessageEvent!["levelup"]);
    }

    [Fact]
    public void GetMethod_hands_out_the_script_function_and_ClearMemory_collects_the_script_heap()
    {
        Run("Game = { Twice = function(x) return 2 * x end }");
        using (var twice = (LuaFunction)Run("return Util.GetMethod('Game', 'Twice')")[0]!)
        {
            // The returned value is the function itself and not its result, so it can be called: 2
            // × 4 = 8.
            Assert.Equal(new object?[] { 8.0 }, twice.Call(4));
        }
        // A missing function and a missing table both give nil instead of raising an error.
        Assert.Equal(new object?[] { true, true }, Run("return Util.GetMethod('Game', 'Missing') == nil, Util.GetMethod('Nope', 'Twice') == nil"));
        // The C# call returns a Lua reference that the caller has to dispose.
        using (var direct = Shell.Util.Util.GetMethod("Game", "Twice")) Assert.NotNull(direct);

        // Builds 20000 small tables and drops them, so there is plenty to collect when ClearMemory
        // runs.
        Run("garbage = {} for i = 1, 20000 do garbage[i] = { i } end garbage = nil");
        var before = Lua.MemoryKilobytes;
        Run("Util.ClearMemory()");
        // Compares with half of the earlier size rather than an exact figure, since heap sizes
        // vary between runs.
        Assert.True(Lua.MemoryKilobytes < before / 2, $"{Lua.MemoryKilobytes} KB after, {before} KB before");
    }

    [Theory]
    [InlineData("Util.GetTableToDictForString('NotATable')")]
    [InlineData("Util.GetTableToDictForObject('NotATable')")]
    [InlineData("Util.GetTableToDictForIntArr('Holder.value')")]
    public void A_table_operation_on_a_global_that_is_no_table_raises_the_runtime_error(string call)
    {
        // NotATable is a number, and Holder.value reaches a string through a dotted path, so both
        // exist without being tables. That case raises an error, while a name that does not exist
        // gives nil.
        Run("NotATable = 12 Holder = { value = 'text' }");
        var error = Assert.Throws<LuaScriptException>(() => Run(call));
        Assert.Contains("table expected, got", error.Message, StringComparison.Ordinal);
        // a missing table is still none
        Assert.Equal(new object?[] { true }, Run("return Util.GetTableToDictForString('NoSuchTable') == nil"));
    }

    [Fact]
    public void A_listener_lets_go_of_its_data_when_its_object_is_destroyed()
    {
        // The data is a plain object attached through Get. A frame runs before the destruction so
        // that the listener has started, and another lets the destruction take effect.
        var go = new SceneObject(mWorld, "Bag");
        var listener = LuaListener.Get(go, new object());
        Frame();
        SceneObject.Destroy(go);
        Frame();
        Assert.Null(listener.data);
    }
}

/// <summary>The validate behaviour gathers the aspects marked in one frame into one commit at the next frame.</summary>
public sealed class ValidateBehaviourTests
{
    /// <summary>
    /// Records at every commit which of three known aspects are marked. The names are listed in the
    /// fixed order size, text, color, whatever the order of the Invalidate calls, and a name
    /// outside those three would not show up.
    /// </summary>
    private sealed class Recorder : UIVlidateBehaviour
    {
        public readonly List<string> Commits = new();
        /// <summary>
        /// Makes IsInvalid callable from the test, to check that the marks are gone once a commit
        /// is over.
        /// </summary>
        public bool AspectAfterCommit(string name) => IsInvalid(name);

        /// <summary>
        /// The marks must still be set while CommitData runs, because that is how an override
        /// learns what changed.
        /// </summary>
        public override void CommitData() =>
            Commits.Add(string.Join(",", new[] { "size", "text", "color" }.Where(IsInvalid)));
    }

    [Fact]
    public void Invalidations_within_a_frame_commit_once_at_the_next_frame_then_the_component_sleeps()
    {
        using var world = new World(AppFacts.ForDesktop(Path.GetTempPath(), Path.GetTempPath()));
        var recorder = new SceneObject(world, "Box").AddComponent<Recorder>();
        recorder.Invalidate("size");
        world.Frame(1f / 60f);
        // pending before start: the start hook commits it
        Assert.Equal(["size"], recorder.Commits);
        Assert.False(recorder.Enabled);

        // Three calls mark two aspects; the repeated text must neither appear twice nor cause
        // another commit.
        recorder.Invalidate("text");
        recorder.Invalidate("text");
        recorder.Invalidate("color");
        // A commit leaves the component disabled, so Invalidate has to enable it again or the next
        // frame would pass it by.
        Assert.True(recorder.Enabled);
        Assert.Single(recorder.Commits);
        world.Frame(1f / 60f);
        // The second frame has nothing pending and shows that the commit is not repeated.
        world.Frame(1f / 60f);

        Assert.Equal(["size", "text,color"], recorder.Commits);
        Assert.False(recorder.AspectAfterCommit("text"));
        Assert.False(recorder.Enabled);
    }
}

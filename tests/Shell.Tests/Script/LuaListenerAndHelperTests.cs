/*
 * Drives LuaListener and LuaHelper from Lua code run in a real state and checks the effects from
 * C#. Scripts put callbacks on a listener or hand functions to the helper; the tests then advance
 * the world by frames or invoke a returned delegate, and read the outcome from Lua globals, the
 * debug log or the world's warnings. The file source factory, the log switch and the error display
 * are static, so what a test sets is undone in Dispose or in a finally block.
 */
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Script;
using Shell.Util;

namespace Shell.Tests.Script;

/// <summary>The scripts' listener on scene objects and the helper's managers and callback adapters, from a real script.</summary>
public sealed class LuaListenerAndHelperTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("listener-").FullName;
    private readonly ConfigSnapshot mConfig = new();
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public LuaListenerAndHelperTests()
    {
        ScriptManager.GetInstance().Dispose();
        ModelManager.DisposeInstance();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
        // Cleared after the manager is created, so lines from its start-up do not mix with those a
        // test looks for.
        DebugLog.Clear();
        Config.IsLog = true;
    }

    public void Dispose()
    {
        mManager.Close();
        LuaManager.FileSourceFactory = null;
        mWorld.Dispose();
        DebugLog.Clear();
        mConfig.Dispose();
        Directory.Delete(mFolder, true);
    }

    private LuaState Lua => mManager.Lua!;

    [Fact]
    public void A_listener_hands_its_data_to_the_script_at_start_and_at_destruction_and_is_added_once()
    {
        var go = new SceneObject(mWorld, "Bag");
        // The chunk returns a function so that C# can pass the scene object in. Disposing that
        // function releases just the reference to it; the callbacks live on in the listener.
        using (var setUp = Lua.DoString("""
            events = {}
            return function(go)
                local l = LuaListener.Get(go, 'bag-data')
                l.onStart = function(d) events[#events + 1] = 'start ' .. d end
                l.onDestroy = function(d) events[#events + 1] = 'destroy ' .. d end
                return LuaListener.GetSceneObject(go) == l
            end
            """)[0] as LuaFunction)
        {
            Assert.Equal(new object?[] { true }, setUp!.Call(go));
        }
        Assert.Single(go.GetComponents<LuaListener>());
        // The first frame brings onStart and the one after Destroy brings onDestroy; the order in
        // the events table shows it.
        mWorld.Frame(1f / 60f);
        SceneObject.Destroy(go);
        mWorld.Frame(1f / 60f);

        Assert.Equal(new object?[] { "start bag-data", "destroy bag-data" }, Lua.DoString("return events[1], events[2]"));
    }

    [Fact]
    public void A_failing_listener_callback_is_logged_and_the_object_still_goes()
    {
        var shown = new System.Collections.Concurrent.ConcurrentQueue<string>();
        ScriptErrors.Shown = shown.Enqueue;
        try
        {
            var go = new SceneObject(mWorld, "Broken");
            // Lua drops the leading '@' of a chunk name and uses the rest as a file name, which
            // gives the 'listener.lua:1:' expected below.
            using (var setUp = Lua.DoString("return function(go) LuaListener.Get(go).onDestroy = function() error('boom') end end", "@listener.lua")[0] as LuaFunction)
                setUp!.Call(go);
            SceneObject.Destroy(go);
            mWorld.Frame(1f / 60f);
            Assert.True(go.IsDestroyed);
            Assert.Contains(DebugLog.Snapshot(5), l => l.StartsWith("LuaListener onDestroy of 'Broken' failed:", StringComparison.Ordinal) && l.Contains("boom"));
            // a development window shows it with the script's traceback
            Assert.Contains(shown, t => t.StartsWith("LuaListener onDestroy of 'Broken' failed: listener.lua:1: boom\nstack traceback:", StringComparison.Ordinal));
        }
        finally
        {
            ScriptErrors.Shown = null;
        }
    }

    [Fact]
    public void The_helper_reaches_the_managers_finds_shell_classes_and_adapts_script_functions()
    {
        // the callback adapters warn through the engine, whatever the shell log switch says
        var warnings = new List<string>();
        mWorld.WarningLog = warnings.Add;
        Config.IsLog = false;
        // Both callbacks run during the helper's call, while act waits until C# invokes it, so
        // 'action' lands third. In Lua '\0\1\2' is three bytes, and the length 3 shows that the
        // leading zero byte did not cut the data short.
        var results = Lua.DoString("""
            calls = {}
            act = LuaHelper.Action(function() calls[#calls + 1] = 'action' end)
            LuaHelper.OnJsonCallFunc('{"a":1}', function(d) calls[#calls + 1] = d end)
            LuaHelper.OnCallLuaFunc('\0\1\2', function(d) calls[#calls + 1] = #d end)
            return LuaHelper.GetUDPManager() == UdpManager.GetInstance(), LuaHelper.GetSoundManager() == AudioManager.GetInstance(),
                LuaHelper.GetType('Shell.Core.Config') ~= nil, LuaHelper.GetType('Shell.Core.NoSuchThing') == nil, act
            """);
        Assert.Equal(new object?[] { true, true, true, true }, results[..4]);
        ((Action)results[4]!)();
        Assert.Equal(new object?[] { "{\"a\":1}", 3.0, "action" }, Lua.DoString("return calls[1], calls[2], calls[3]"));
        Assert.Equal(["OnJsonCallback data:>>{\"a\":1} lenght:>>7", "OnCallLuaFunc length:>>3"], warnings);
        Assert.DoesNotContain(DebugLog.Snapshot(5), l => l.StartsWith("OnCallLuaFunc", StringComparison.Ordinal));
    }
}

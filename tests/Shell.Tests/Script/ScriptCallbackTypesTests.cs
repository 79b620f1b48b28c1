/*
 * Checks the conversions between Lua values and the types the shell expects: functions into
 * delegates, a table into the module dictionary, and worker notifications into a Lua callback.
 * Tests run in the state of a LuaManager created by the constructor, and record what Lua received
 * in the global got. The worker test depends on UpdateManager queueing the worker's reports until
 * Update is called on the test's own thread.
 */
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using Shell.Script;

namespace Shell.Tests.Script;

/// <summary>
/// Script functions handed where the shell expects a callback, script tables where it expects a map, and the
/// worker's notifications reaching a script on the main thread.
/// </summary>
public sealed class ScriptCallbackTypesTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("callback-types-").FullName;
    private readonly ConfigSnapshot mConfig = new();
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public ScriptCallbackTypesTests()
    {
        ShellTestWorld.ResetShellState();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
    }

    public void Dispose()
    {
        mManager.Close();
        // LuaModule is static and one test assigns it, so it is cleared to keep that table from
        // reaching later tests.
        ModuleManager.LuaModule = null;
        LuaManager.FileSourceFactory = null;
        mWorld.Dispose();
        mConfig.Dispose();
        Directory.Delete(mFolder, true);
    }

    private LuaState Lua => mManager.Lua!;

    /// <summary>
    /// Arguments must match the delegate's signature in number and type, since DynamicInvoke throws
    /// on a mismatch; that is why CloseEventHandler gets 7u rather than 7.
    /// </summary>
    public static TheoryData<Type, object?[]> CallbackTypes => new()
    {
        { typeof(NotificationObserver), new object?[] { "data" } },
        { typeof(VoidEventHandler), Array.Empty<object?>() },
        { typeof(Shell.Core.EventHandler), new object?[] { "sender" } },
        { typeof(TypeEventHandler), new object?[] { "type", "data" } },
        { typeof(CloseEventHandler), new object?[] { 7u } },
        { typeof(SocketCallback), new object?[] { new ASObject { ["r"] = 1 }, new ASObject { ["q"] = 2 } } },
        { typeof(UdpCallback), new object?[] { new ASObject { ["u"] = 3 } } },
        { typeof(Action<NotiData>), new object?[] { new NotiData("UpdateDownload", "a.txt") } },
    };

    [Theory]
    [MemberData(nameof(CallbackTypes))]
    public void A_script_function_becomes_each_callback_type_and_receives_its_arguments(Type type, object?[] args)
    {
        var factory = ScriptDelegates.Find(type);
        Assert.NotNull(factory);
        // The function stores its argument count along with the values, so a dropped or extra
        // argument shows up even when it is nil.
        using var record = (LuaFunction)Lua.DoString("got = nil return function(...) got = { n = select('#', ...), ... } end")[0]!;
        factory(record).DynamicInvoke(args);
        Assert.Equal((double)args.Length, Lua.DoString("return got.n")[0]);
        for (var i = 0; i < args.Length; i++)
        {
            // Lua tables count from 1, so argument i is found at got[i + 1].
            var got = Lua.DoString($"return got[{i + 1}]")[0];
            // Strings and numbers are converted on the way through Lua: 7u returns as the double
            // 7, so both are compared as the text "7". Other arguments must come back as the very
            // same object.
            if (args[i] is string or uint) Assert.Equal(Convert.ToString(args[i]), Convert.ToString(got));
            else Assert.Same(args[i], got);
        }
    }

    [Fact]
    public void The_module_names_are_readable_and_writable_as_a_script_table()
    {
        var results = Lua.DoString("""
            local before = ModuleManager.LuaModule
            ModuleManager.LuaModule = { Bag = 'Bag', Shop = 'Shop' }
            return before, ModuleManager.LuaModule.Shop
            """);
        Assert.Equal(new object?[] { null, "Shop" }, results);
        Assert.Equal(new Dictionary<string, string> { ["Bag"] = "Bag", ["Shop"] = "Shop" }, ModuleManager.LuaModule);
    }

    [Fact]
    public void The_workers_notifications_reach_a_script_only_on_the_main_thread()
    {
        var worker = new SceneObject(mWorld, "Worker").AddComponent<ThreadManager>();
        // One frame lets the worker component start before an event is handed to it.
        mWorld.Frame(1f / 60f);
        var target = Path.Combine(mFolder, "never.txt");
        // The download points at a local port where no server is expected, so it ends in a failure
        // without needing a network. The outer function is disposed right after the call, so the
        // inner callback must stay alive on its own until the report arrives.
        using (var start = (LuaFunction)Lua.DoString("""
            got = {}
            return function(worker, target)
                worker:AddEvent({ Key = 'UpdateDownload', evParams = { 'http://127.0.0.1:1/missing.txt', target } },
                    function(data) got[#got + 1] = data.evName end)
            end
            """)[0]!)
        {
            start.Call(worker, target);
        }
        var updates = UpdateManager.GetInstance();
        // The worker runs on another thread, so the test polls for at most ten seconds. No frame
        // is stepped while waiting, which keeps the report queued.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (updates.DelayCallCount == 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(updates.DelayCallCount > 0, "the worker never reported");
        // reported on the worker's side, not yet delivered
        Assert.Equal(0.0, Lua.DoString("return #got")[0]);

        // Runs the queued reports on this thread, and this is where the Lua callback is finally
        // called.
        updates.Update(1f / 60f);

        // Looks at the last entry, because other notifications may come before the failure.
        Assert.Equal("UpdateFailed", Lua.DoString("return got[#got]")[0]);
    }
}

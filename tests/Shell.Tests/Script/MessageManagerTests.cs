/*
 * Runs a MessageManager in a real World and LuaState, with Lua functions as listeners that append
 * their tag, argument count and arguments to the global table calls. The constructor registers the
 * bus with ScriptManager, exposes it to Lua as bus and maps event names to integer arrays; tests
 * then send from C# and read calls back. LuaNotifyAnObserver and the socket sends deliver when the
 * frame ends, so tests step mWorld.Frame before asserting, while LuaBroadcast is checked straight
 * after the call. ScriptManager and SocketManager are shared singletons, which is why they are
 * disposed around the tests.
 */
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Script;

namespace Shell.Tests.Script;

/// <summary>The message bus against a real script state: listeners are Lua functions that record their calls.</summary>
public sealed class MessageManagerTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("message-bus-").FullName;
    private readonly World mWorld;
    private readonly LuaState mLua = new();
    private readonly MessageManager mBus;

    public MessageManagerTests()
    {
        // The singleton outlives a test, so it is emptied before this world's manager is added to
        // it.
        ScriptManager.GetInstance().Dispose();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        mWorld.ErrorLog = _ => { };
        mBus = new SceneObject(mWorld, "Index").AddComponent<MessageManager>();
        ScriptManager.GetInstance().AddManager(ManagerName.Message, mBus);
        Shell.ScriptExports.RegisterAll(mLua);
        mLua.SetGlobal("bus", mBus);
        // The count comes from select('#', ...) because the # operator is unreliable once an
        // argument is nil. In events, the first element is the key that listeners register under;
        // a second element of 1 marks the name as cut.
        mLua.DoString("""
            calls = {}
            function record(tag) return function(...) calls[#calls + 1] = { tag = tag, n = select('#', ...), ... } end end
            events = { Plain = { 7, 0 }, Cut = { 8, 1 }, Short = { 9 } }
            """);
        // The table handle is disposed when the constructor ends, so the bus has to take what it
        // needs during SetLuaMessageEvent.
        using var events = mLua.GetTable("events");
        mBus.SetLuaMessageEvent(events);
    }

    /// <summary>
    /// Every call builds a new closure, so a listener added here cannot be removed later by passing
    /// record(tag) again. The tag is pasted between single quotes and must not contain one.
    /// </summary>
    private void Listen(int key, string tag) => mLua.DoString($"bus:LuaAddListener({key}, record('{tag}'))");

    /// <summary>
    /// The expression may list several values separated by commas, which come back as separate
    /// array elements. Lua numbers arrive as double, hence 4.0 rather than 4 in the assertions.
    /// </summary>
    private object?[] Calls(string expression) => mLua.DoString("return " + expression);

    [Fact]
    public void Notifications_reach_listeners_at_the_end_of_the_frame_in_the_forms_the_scripts_read()
    {
        Listen(7, "a");
        // Null data becomes a call with no arguments at all, not one nil argument, which is why n
        // is 0 for the first call.
        mBus.LuaNotifyAnObserver("Plain", null);
        mBus.LuaNotifyAnObserver("Plain", 5);
        mBus.LuaNotifyAnObserver("Plain", new ASObject { ["name"] = "赵云", ["level"] = 3 });
        mBus.LuaNotifyAnObserver("Plain", 5L);
        Assert.Equal([0.0], Calls("#calls")); // not before the frame ends
        mWorld.Frame(1f / 60f);

        Assert.Equal([4.0], Calls("#calls"));
        Assert.Equal([0.0], Calls("calls[1].n"));
        Assert.Equal([1.0, 5.0], Calls("calls[2].n, calls[2][1]"));
        // The map crosses into Lua as JSON text, with its keys in insertion order and the Chinese
        // characters unescaped.
        Assert.Equal(["{\"name\":\"赵云\",\"level\":3}"], Calls("calls[3][1]"));
        Assert.Equal(["5"], Calls("calls[4][1]")); // a 64-bit integer is not a plain kind
    }

    [Fact]
    public void Broadcast_with_six_values_skips_listeners_but_reaches_named_observers_with_the_first()
    {
        Listen(7, "a");
        // Starting from "none" tells an observer that was not called apart from one called with
        // null.
        object? seen = "none";
        mBus.AddObserver("Plain", data => seen = data);
        mBus.LuaBroadcast("Plain", [1, 2, 3, 4, 5, 6]);
        Assert.Equal([0.0], Calls("#calls"));
        Assert.Equal(1, seen);

        // Five values still reach the listener as five separate arguments, which pins the cut-off
        // between five and six.
        mBus.LuaBroadcast("Plain", [1, 2, 3, 4, 5]);
        Assert.Equal([5.0, 5.0], Calls("calls[1].n, calls[1][5]"));
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_removal_takes_one_registration()
    {
        // The function is kept in a global because removal goes by function identity, and the
        // later LuaRemoveListener must pass the same one.
        mLua.DoString("twice = record('t') bus:LuaAddListener(7, twice) bus:LuaAddListener(7, twice)");
        mBus.LuaBroadcast("Plain", null);
        Assert.Equal([2.0], Calls("#calls"));
        // The second removal passes a fresh closure that was not registered, so it must change
        // nothing. One registration is left, and the next broadcast raises the total from 2 to 3.
        mLua.DoString("bus:LuaRemoveListener(7, twice) bus:LuaRemoveListener(7, record('never'))");
        mBus.LuaBroadcast("Plain", null);
        Assert.Equal([3.0], Calls("#calls"));
    }

    [Fact]
    public void A_cut_name_skips_model_observers_but_still_reaches_its_listeners()
    {
        Listen(8, "cut");
        var model = new Model();
        var heard = new List<string>();
        model.AddObserver("Cut", _ => heard.Add("Cut"));
        model.AddObserver("Short", _ => heard.Add("Short"));
        // This goes through the model, not the bus, yet the Lua listener on key 8 still hears it;
        // only the model's own observer for "Cut" is skipped.
        model.NotifyAnObserver("Cut", null);
        model.NotifyAnObserver("Short", null); // fewer than two elements: not cut
        mWorld.Frame(1f / 60f);
        Assert.Equal(["Short"], heard);
        Assert.True(mBus.IsCutNotifyObserver("Cut"));
        Assert.False(mBus.IsCutNotifyObserver("Short"));
        Assert.Equal([1.0, "cut"], Calls("#calls, calls[1].tag"));
    }

    [Fact]
    public void Unmapped_names_reach_only_named_observers_and_dispose_drops_everything()
    {
        // Has two uses: it shows that an unmapped name does not stray to key 7, and it holds the
        // Lua reference whose release is measured below.
        Listen(7, "a");
        var count = 0;
        mBus.AddObserver("Other", _ => count++);
        mBus.LuaBroadcast("Other", null);
        Assert.Equal(1, count);
        Assert.Equal([0.0], Calls("#calls"));

        var before = mLua.LiveReferences;
        mBus.Dispose();
        Assert.True(mLua.LiveReferences < before); // the listener reference was released
        Assert.False(mBus.HasObserver("Other"));
        // Sending on a disposed bus must be a quiet no-op, even for a name that was mapped and had
        // a listener.
        mBus.LuaBroadcast("Plain", null);
        Assert.Equal([0.0], Calls("#calls"));
    }

    [Theory]
    [InlineData("destroyed at once", 0)]
    [InlineData("destroyed later in the frame", 0)]
    [InlineData("its component destroyed", 0)]
    [InlineData("its parent destroyed", 0)]
    [InlineData("a scene load asked for", 0)]
    [InlineData("a scene load, kept across loads", 2)]
    [InlineData("nothing", 2)]
    public void Pending_hand_offs_are_dropped_when_the_manager_goes_before_the_frame_ends(string how, int delivered)
    {
        Listen(7, "a");
        var handler = new RecordingFunction();
        Shell.Net.SocketManager.GetInstance().onMessage = handler;
        try
        {
            // Gives the scene-load cases an empty scene to load.
            mWorld.Scenes.Register("Main", _ => { });
            // Both kinds of hand-off are queued before the manager is taken away, so the cases
            // differ just in what happens between queueing and the end of the frame.
            mBus.LuaNotifyAnObserver("Plain", 1);
            mBus.LuaSocketJsonSend(3, "2-24", "{}");
            var go = mBus.SceneObject;
            switch (how)
            {
                case "destroyed at once": SceneObject.DestroyImmediate(go); break;
                case "destroyed later in the frame": SceneObject.Destroy(go); break;
                case "its component destroyed": SceneObject.Destroy(mBus); break;
                case "its parent destroyed":
                    // The object is reparented after queueing, so its destruction arrives through
                    // the parent rather than by a direct call.
                    go.Transform.SetParent(new SceneObject(mWorld, "Root").Transform);
                    SceneObject.Destroy(go.Transform.Parent!.SceneObject);
                    break;
                case "a scene load asked for": mWorld.Scenes.Load("Main"); break;
                // The object has to be marked as kept before the load is asked for; with that,
                // both hand-offs survive.
                case "a scene load, kept across loads": mWorld.KeepAcrossLoads(go); mWorld.Scenes.Load("Main"); break;
            }
            mWorld.Frame(1f / 60f);
            // Adds one possible Lua call and one possible socket call: 2 means both arrived and 0
            // means both were dropped. If just one were dropped, the sum of 1 would fail every
            // case.
            Assert.Equal(delivered, Convert.ToInt32(Calls("#calls")[0]) + handler.Calls.Count);
        }
        finally { Shell.Net.SocketManager.DisposeInstance(); }
    }

    [Fact]
    public void Injected_socket_messages_reach_the_router_script_handler_at_the_end_of_the_frame()
    {
        var handler = new RecordingFunction();
        Shell.Net.SocketManager.GetInstance().onMessage = handler;
        try
        {
            mBus.LuaSocketJsonSend(3, "2-24", "{\"a\":1}");
            mBus.LuaSocketProtobufSend(4, "2-25", new byte[] { 1, 2 });
            Assert.Empty(handler.Calls);
            mWorld.Frame(1f / 60f);
            // The byte array is joined as its type name, which shows that it reaches the handler
            // as bytes and not as text. The last argument is 1 for the JSON send and 2 for the
            // protobuf send.
            Assert.Equal(["3|2-24|{\"a\":1}|1", "4|2-25|System.Byte[]|2"], handler.Calls);
        }
        finally { Shell.Net.SocketManager.DisposeInstance(); }
    }

    private sealed class RecordingFunction : IScriptFunction
    {
        public List<string> Calls { get; } = new();

        public void Call(params object?[] args) => Calls.Add(string.Join("|", args));
    }

    public void Dispose()
    {
        // The managers go before the Lua state because the bus holds references to functions
        // living in it. The folder goes last, once the world that was given it is disposed.
        ScriptManager.GetInstance().Dispose();
        mLua.Dispose();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }
}

/*
 * Sends requests through the router to an echo module and checks numbering, routing, time-outs and
 * disconnection from what comes back. Fields in the request steer the server's answer: count, raw,
 * reply, time and close each provoke a different reply or a drop. Handlers, script functions and
 * the protocol table are mostly set up before connecting. After that, nothing is delivered until
 * the scope pumps frames, so each test pushes, pumps until a condition holds, then asserts.
 */
using Network;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Net.Support;
using Shell.Tests.Router.Support;
using Shell.Util;

namespace Shell.Tests.Router;

/// <summary>The router against the stand-in game server's echo module over real loopback sockets.</summary>
[Collection(GameServerCollection.Name)]
public sealed class SocketManagerLoopbackTests : IDisposable
{
    private const int Echo = 900;

    private readonly RouterScope mScope = new();
    private readonly int mPort;

    public SocketManagerLoopbackTests(StandInGameServer server) => mPort = server.Port;

    public void Dispose() => mScope.Dispose();

    private SocketManager Router => mScope.Router;

    /// <summary>A protocol table entry: indicator flag, script route, native suppression, stored number.</summary>
    private static object?[] Entry(int indicator, int route, int suppress) => ["name", indicator, route, suppress, 0];

    [Fact]
    public void Automatic_sequence_numbers_count_from_one_and_a_script_number_leaves_the_counter_alone()
    {
        var requests = new RecordingScriptFunction();
        Router.onRequest = requests;
        // The key must be in the table for onRequest to be called, even though all its flags are 0
        // here.
        Router.InitLuaNetwork(new Dictionary<string, object?> { ["900-0"] = Entry(0, 0, 0) });
        var answered = new List<string?>();
        Router.RegisterCallback(Echo, 0, (_, request) => answered.Add(request?["tag"] as string), false);
        mScope.Connect(mPort);

        Router.PushMessage(Echo, 0, new ASObject { ["tag"] = "a" }, 0);
        Router.PushMessage(Echo, 0, new ASObject { ["tag"] = "b" }, 0);
        Router.LuaPushMessage(9, Echo, 0, new Dictionary<string, object?> { ["tag"] = "script" });
        Router.PushMessage(Echo, 0, new ASObject { ["tag"] = "c" }, 0);

        // The first part of each key is the sequence number: a and b take 1 and 2, the script
        // brings its own 9, and c continues with 3 rather than 10. The calls are already recorded
        // before any pumping, because requests are reported during the push itself.
        Assert.Equal(["1-900-0", "2-900-0", "9-900-0", "3-900-0"], requests.Calls.Select(c => (string)c[0]!));
        Assert.True(mScope.PumpUntil(() => answered.Count == 4));
        // each reply found the arguments stored under its own sequence number
        Assert.Equal(["a", "b", "script", "c"], answered);
    }

    [Fact]
    public void A_reply_gets_its_request_and_a_second_reply_with_the_same_number_gets_none()
    {
        var calls = new List<(ASObject? Response, ASObject? Request)>();
        Router.RegisterCallback(Echo, 0, (response, request) => calls.Add((response, request)), false);
        mScope.Connect(mPort);

        // A count of 2 makes the server answer twice under the same sequence number.
        var args = new ASObject { ["count"] = 2, ["text"] = "两次" };
        Router.PushMessage(Echo, 0, args, 0);

        Assert.True(mScope.PumpUntil(() => calls.Count == 2));
        Assert.Same(args, calls[0].Request);
        Assert.Equal("两次", calls[0].Response!["text"]);
        // The first reply takes the stored arguments out, so the second finds none under that
        // number but still reaches the handler with its own content.
        Assert.Null(calls[1].Request);
        Assert.Equal("两次", calls[1].Response!["text"]);
    }

    [Theory]
    [InlineData(0, new[] { "native", "script" })]
    [InlineData(1, new[] { "script" })]
    public void A_json_routed_reply_reaches_native_code_first_unless_suppressed(int suppress, string[] expected)
    {
        var order = new List<string>();
        // Both sides write to the same list, which makes their relative order visible: the script
        // function adds "script" on each call and the native handler adds "native".
        var scripts = new RecordingScriptFunction(order);
        Router.onMessage = scripts;
        Router.InitLuaNetwork(new Dictionary<string, object?> { ["900-0"] = Entry(0, 1, suppress) });
        Router.RegisterCallback(Echo, 0, (_, _) => order.Add("native"), false);
        mScope.Connect(mPort);

        Router.PushMessage(Echo, 0, new ASObject { ["n"] = 7, ["text"] = "好" }, 0);
        Assert.True(mScope.PumpUntil(() => scripts.Calls.Count == 1));

        Assert.Equal(expected, order);
        // The arguments are the sequence number, the module-command key, the payload as JSON text,
        // and 1 for the JSON kind.
        Assert.Equal(new object?[] { 1, "900-0", "{\"n\":7,\"text\":\"好\"}", 1 }, scripts.Calls[0]);
    }

    [Fact]
    public void The_script_delivery_waits_for_the_end_of_the_frame()
    {
        var scripts = new RecordingScriptFunction();
        Router.onMessage = scripts;
        Router.InitLuaNetwork(new Dictionary<string, object?> { ["900-0"] = Entry(0, 1, 0) });
        mScope.Connect(mPort);
        Router.PushMessage(Echo, 0, new ASObject { ["n"] = 1 }, 0);

        // This pump stops once the reply has been handed to the sink but before the frame ends, so
        // the queued script call can be seen as still pending.
        Assert.True(mScope.PumpUntilHandedOver());
        Assert.Empty(scripts.Calls);
        mScope.Sink.EndFrame();
        Assert.Single(scripts.Calls);
    }

    [Fact]
    public void Raw_route_skips_native_handlers_and_json()
    {
        var order = new List<string>();
        var scripts = new RecordingScriptFunction(order);
        Router.onMessage = scripts;
        Router.InitLuaNetwork(new Dictionary<string, object?> { ["900-2"] = Entry(0, 2, 0) });
        Router.RegisterCallback(Echo, 2, (_, _) => order.Add("native"), false);
        mScope.Connect(mPort);

        // The raw field makes the server reply with these bare bytes. The value 250 is above 127,
        // so a signed read would show up as a negative number.
        Router.PushMessage(Echo, 2, new ASObject { ["raw"] = new object[] { 1, 2, 250 } }, 0);
        Assert.True(mScope.PumpUntil(() => scripts.Calls.Count == 1));
        // One more frame gives a late native call the chance to appear before the order is
        // checked.
        mScope.Frame();

        Assert.Equal(["script"], order);
        var call = scripts.Calls[0];
        // Kind 2 marks the raw route; the payload is then a ByteBuffer instead of JSON text.
        Assert.Equal(2, call[3]);
        var bytes = Assert.IsType<ByteBuffer>(call[2]);
        Assert.Equal([1, 2, 250], new[] { bytes.ReadByte(), bytes.ReadByte(), bytes.ReadByte() });
    }

    [Fact]
    public void An_int32_reply_reaches_the_scripts_as_its_text()
    {
        var scripts = new RecordingScriptFunction();
        Router.onMessage = scripts;
        Router.InitLuaNetwork(new Dictionary<string, object?> { ["900-0"] = Entry(0, 1, 0) });
        mScope.Connect(mPort);

        // The server answers with the bare integer 5 rather than an object, and the JSON route
        // must still hand the scripts a string.
        Router.PushMessage(Echo, 0, new ASObject { ["reply"] = 5 }, 0);
        Assert.True(mScope.PumpUntil(() => scripts.Calls.Count == 1));

        Assert.Equal("5", scripts.Calls[0][2]);
        Assert.Equal(1, scripts.Calls[0][3]);
    }

    [Fact]
    public void The_server_clock_takes_whole_seconds_of_the_reply_time()
    {
        var replies = 0;
        Router.RegisterCallback(Echo, 0, (_, _) => replies++, false);
        mScope.Connect(mPort);

        Router.PushMessage(Echo, 0, new ASObject { ["time"] = 1_700_000_123_999L }, 0);
        Assert.True(mScope.PumpUntil(() => replies == 1));

        // The reply time is in milliseconds: 1,700,000,123,999 divided by 1000 is cut to
        // 1,700,000,123, whereas rounding would give 1,700,000,124.
        Assert.Equal(1_700_000_123L, TimeHelper.serverTime);
    }

    [Fact]
    public void A_removed_handler_gets_no_more_replies()
    {
        var calls = 0;
        SocketCallback handler = (_, _) => calls++;
        var others = 0;
        Router.RegisterCallback(Echo, 0, handler, false);
        Router.RegisterCallback(Echo, 1, (_, _) => others++, false);
        mScope.Connect(mPort);
        // The handler is removed through the same delegate variable it was registered with.
        Router.RemoveCallback(Echo, 0, handler);

        Router.PushMessage(Echo, 0, new ASObject(), 0);
        Router.PushMessage(Echo, 1, new ASObject(), 0);
        // The request for command 1 is sent second and acts as a marker: the test relies on
        // replies keeping request order, so once it arrives the reply for command 0 has already
        // been dispatched.
        Assert.True(mScope.PumpUntil(() => others == 1));

        Assert.Equal(0, calls);
    }

    /// <summary>
    /// A newcomer gets the relogin label on the button; for others the label is null, which leaves
    /// the alert's own text in place.
    /// </summary>
    [Theory]
    [InlineData(1, SocketManager.ReloginLabel)]
    [InlineData(0, null)]
    public void A_dropped_connection_shows_the_disconnect_alert_relabelled_for_a_newcomer(int isNewer, string? label)
    {
        GlobalModel.GetUser().is_newer = isNewer;
        var stops = new RecordingScriptFunction();
        Router.onStop = stops;
        mScope.Connect(mPort);

        // The close field makes the server drop the connection instead of replying.
        Router.PushMessage(Echo, 0, new ASObject { ["close"] = true }, 0);
        Assert.True(mScope.PumpUntil(() => mScope.Prompts.Alerts.Count == 1));

        var alert = mScope.Prompts.Alerts[0];
        Assert.Equal(SocketManager.DisconnectedText, alert.Text);
        Assert.Equal(SocketManager.AlertTitle, alert.Title);
        Assert.Equal(label, alert.Label);
        Assert.False(Router.IsConnected);
        Assert.Single(stops.Calls);
    }

    [Fact]
    public void A_request_without_reply_times_out_as_a_disconnection()
    {
        Config.Timeout = 1;
        var stops = new RecordingScriptFunction();
        Router.onStop = stops;
        // The last argument, true, asks for the waiting indicator with a time-out while a request
        // for this key is pending.
        Router.RegisterCallback(777, 1, (_, _) => { }, true); // module 777 never answers
        mScope.Connect(mPort);

        Router.PushMessage(777, 1, new ASObject(), 0);
        Assert.Equal("wait with time-out", mScope.Prompts.Events[^1]);
        // With a limit of 1 second, the first step of 0.6 stays below it and the second brings the
        // total to 1.2, so the alert may appear only after the second.
        mScope.Frame(0.6f);
        Assert.Empty(mScope.Prompts.Alerts);
        mScope.Frame(0.6f);

        Assert.Equal(SocketManager.DisconnectedText, Assert.Single(mScope.Prompts.Alerts).Text);
        Assert.Equal(2, stops.Calls.Count); // the time-out's stop, then the disconnection's
        Assert.False(Router.IsConnected);
    }

    [Fact]
    public void A_reply_in_time_cancels_the_request_time_out()
    {
        Config.Timeout = 1;
        var replies = 0;
        Router.RegisterCallback(Echo, 0, (_, _) => replies++, true);
        mScope.Connect(mPort);

        Router.PushMessage(Echo, 0, new ASObject(), 0);
        Assert.True(mScope.PumpUntil(() => replies == 1));
        // These two steps add up to 1.2 seconds, past the limit of 1, so a time-out still running
        // after the reply would raise an alert here.
        mScope.Frame(0.6f);
        mScope.Frame(0.6f);

        Assert.Empty(mScope.Prompts.Alerts);
        Assert.True(Router.IsConnected);
        // The first pair comes from connecting, the second from the request and its reply.
        Assert.Equal(["wait", "hide", "wait with time-out", "hide"], mScope.Prompts.Events);
    }
}

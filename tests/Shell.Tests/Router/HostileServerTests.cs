using System.Diagnostics;
using Network;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Net.Support;
using Shell.Tests.Router.Support;
using Xunit.Abstractions;

namespace Shell.Tests.Router;

/// <summary>
/// The router against servers that reset, flood, send what does not fit or never answer, over real loopback sockets:
/// what the player gets, and that memory stays bounded.
/// </summary>
public sealed class HostileServerTests(ITestOutputHelper output) : IDisposable
{
    private const int Dest = 5;
    private const int Cmd = 1;
    private const int PushDest = 100;
    private const int PushCmd = 101;
    private const float FrameTime = 1f / 60;

    private readonly RouterScope mScope = new();
    private readonly HostilePeer mPeer = new();
    private readonly List<ASObject?> mReplies = [];
    private readonly List<int> mPushes = [];

    private SocketManager Router => mScope.Router;

    public void Dispose()
    {
        mScope.Dispose();
        mPeer.Dispose();
    }

    /// <summary>Connects, then sends a request somebody waits for (a native handler); returns its sequence number as the peer read it.</summary>
    private int ConnectAndRequest()
    {
        Router.RegisterCallback(Dest, Cmd, (response, _) => mReplies.Add(response), false);
        Router.RegisterCallback(PushDest, PushCmd, (response, _) => mPushes.Add((int)response!["i"]!), false);
        mScope.Connect(mPeer.Port);
        Router.PushMessage(Dest, Cmd, new ASObject { ["q"] = 1 }, 0);
        Assert.Equal("wait with time-out", mScope.Prompts.Events[^1]);
        var request = mPeer.ReadRequest();
        Assert.Equal((Dest, Cmd), (request.Dest, request.Cmd));
        return request.Sn;
    }

    private static byte[] Reply(int sn) => Frames.Server(sn, Dest, Cmd, 0, AMFCoder.Encode(new ASObject { ["ok"] = true }));

    private static byte[] Push(int i) => Frames.Server(0, PushDest, PushCmd, 0, AMFCoder.Encode(new ASObject { ["i"] = i }));

    private static long RetainedBytes() => GC.GetTotalMemory(forceFullCollection: true);

    [Theory]
    [InlineData("reset")]
    [InlineData("frame longer than the receive buffer")]
    public void A_connection_that_breaks_while_a_request_waits_ends_in_the_disconnect_alert(string how)
    {
        Config.Timeout = 600; // the request time-out must not be what notices
        ConnectAndRequest();
        if (how == "reset") mPeer.Reset();
        else mPeer.Send(Frames.Server(1, Dest, Cmd, 2, new byte[64], lengthField: SocketClient.MAX_RECV_BUFFER_SIZE));

        Assert.True(mScope.PumpUntil(() => mScope.Prompts.Alerts.Count > 0), how + ": no alert");
        var alert = Assert.Single(mScope.Prompts.Alerts);
        Assert.Equal(SocketManager.DisconnectedText, alert.Text);
        Assert.NotNull(alert.OnClose); // closing it returns to login
        Assert.False(Router.IsConnected);
        Assert.Equal("hide", mScope.Prompts.Events[^2]); // the waiting indicator went before the alert
        Assert.Empty(mReplies);
    }

    [Fact]
    public void A_frame_as_large_as_the_receive_buffer_and_the_reply_behind_it_arrive()
    {
        var sn = ConnectAndRequest();
        var full = Frames.Server(0, PushDest, PushCmd + 1, 2, new byte[SocketClient.MAX_RECV_BUFFER_SIZE - 32]);
        var bytes = 0;
        Router.RegisterCallback(PushDest, PushCmd + 1, (_, _) => bytes++, false);
        mPeer.Send(Frames.Concat(Push(1), full, Reply(sn)));

        Assert.True(mScope.PumpUntil(() => mReplies.Count == 1 && mPushes.Count == 1));
        Assert.Empty(mScope.Prompts.Alerts);
        Assert.True(Router.IsConnected);
        Assert.Equal("hide", mScope.Prompts.Events[^1]);
    }

    [Fact]
    public void The_indicator_stays_while_any_awaited_request_is_open_and_goes_with_the_last_reply()
    {
        var first = ConnectAndRequest();
        Router.PushMessage(Dest, Cmd, new ASObject { ["q"] = 2 }, 0);
        var second = mPeer.ReadRequest().Sn;
        Router.RegisterCallback(PushDest, PushCmd + 3, (_, _) => { }, true); // replies of this key hide the indicator
        var waits = mScope.Prompts.Events.Count;

        mPeer.Send(Frames.Concat(Frames.Server(0, PushDest, PushCmd + 3, 0, AMFCoder.Encode(new ASObject())), Reply(first)));
        Assert.True(mScope.PumpUntil(() => mReplies.Count == 1));
        Assert.Equal(waits, mScope.Prompts.Events.Count); // neither the flagged push nor the first reply hid it

        mPeer.Send(Reply(second));
        Assert.True(mScope.PumpUntil(() => mReplies.Count == 2));
        Assert.Equal(["hide"], mScope.Prompts.Events[waits..]);
    }

    [Fact]
    public void A_reply_behind_a_burst_of_3000_pushes_arrives_at_once_and_every_push_follows_in_order()
    {
        Config.Timeout = 1;
        var sn = ConnectAndRequest();
        var clock = Stopwatch.StartNew();
        mPeer.Send(Frames.Concat([.. Enumerable.Range(1, 3000).Select(Push), Reply(sn)]));

        var frames = 0;
        Assert.True(mScope.PumpUntil(() => { frames++; return mReplies.Count == 1; }, deltaTime: FrameTime));
        var delay = clock.Elapsed;
        var pushesBefore = mPushes.Count;
        output.WriteLine($"reply delivered {delay.TotalMilliseconds:0} ms and {frames} frames after the burst was sent, behind {pushesBefore} of its 3000 pushes");
        Assert.True(pushesBefore < 3000, "the reply waited for every push");
        Assert.Equal("hide", mScope.Prompts.Events[^1]);

        // one record a frame and a millisecond's sleep between frames: 3000 frames take seconds on a busy machine
        Assert.True(mScope.PumpUntil(() => mPushes.Count == 3000, timeoutMs: 60_000, deltaTime: FrameTime));
        Assert.Equal(Enumerable.Range(1, 3000), mPushes);
        Assert.Empty(mScope.Prompts.Alerts); // 3000 frames are 50 s at 60 frames a second: no false time-out
    }

    [Fact]
    public void A_flood_larger_than_the_queue_pauses_reading_keeps_memory_bounded_and_causes_no_false_time_out()
    {
        const int pushes = 30_000;
        Config.Timeout = 1;
        var sn = ConnectAndRequest();
        var baseline = RetainedBytes();
        mPeer.SendInBackground([.. Enumerable.Range(1, pushes).Select(Push), Reply(sn)]);
        // frames count simulated time: start them once the flood is here, or a second of them passes before it is
        Assert.True(SpinWait.SpinUntil(() => Router.Client!.QueuedEvents > 0, 10_000));

        long peak = 0;
        var clock = Stopwatch.StartNew();
        for (var frame = 0; mReplies.Count == 0 || mPushes.Count < pushes; frame++)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"stuck after {mPushes.Count} pushes, queued {Router.Client?.QueuedEvents}, paused {Router.Client?.IsReadingPaused}, alerts {mScope.Prompts.Alerts.Count}");
            mScope.Frame(FrameTime);
            if (frame % 2000 == 0) peak = Math.Max(peak, RetainedBytes() - baseline);
        }
        Assert.True(mPeer.SentAll(TimeSpan.FromSeconds(10)));
        var pauses = Router.Client!.ReadingPauses;
        output.WriteLine($"{pushes} pushes: peak retained growth {peak / 1024 / 1024.0:0.0} MiB, reading paused {pauses} times");
        Assert.True(pauses > 0, "the queue never filled up, so nothing was shown about backpressure");
        Assert.True(peak < 32L * 1024 * 1024, $"{peak} bytes retained");
        Assert.Equal(Enumerable.Range(1, pushes), mPushes);
        Assert.Single(mReplies);
        Assert.Empty(mScope.Prompts.Alerts); // 500 s of frames with a 1 s time-out: the wait was deferred, not failed
        Assert.True(Router.IsConnected);
    }

    [Fact]
    public void Gzip_frames_that_inflate_to_hostile_bodies_keep_memory_bounded_and_all_arrive()
    {
        const int frames = 40;
        mScope.Connect(mPeer.Port); // no request waits: a slow flood may take longer than a request time-out
        // half a mebibyte of empty objects per frame from about half a kilobyte of gzip
        var inflated = HostileBodies.Build("empty sealed objects", 256 * 1024);
        var frame = Frames.Server(0, PushDest, PushCmd + 2, 1, Frames.Gzip(inflated));
        var before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(AMFCoder.Decode(inflated));
        var decoded = GC.GetAllocatedBytesForCurrentThread() - before;
        // the queue's budget with the frame that went over it, the one being delivered and the one being decoded
        var bound = SocketClient.MAX_QUEUED_BYTES + 3 * decoded;
        var arrived = new List<ASObject?>();
        Router.RegisterCallback(PushDest, PushCmd + 2, (response, _) => arrived.Add(response), false);
        var baseline = RetainedBytes();
        mPeer.SendInBackground(Enumerable.Repeat(frame, frames));

        long peak = 0;
        // a full collection suspends the receive thread too: sampled on every frame, it starves the decoding of the
        // 31 MiB bodies on a busy machine; every 20 ms still sees the queue at its fullest, which it stays under backpressure
        var sinceProgress = Stopwatch.StartNew();
        var sinceSample = Stopwatch.StartNew();
        while (arrived.Count < frames)
        {
            Assert.True(sinceProgress.Elapsed < TimeSpan.FromSeconds(30) && Router.IsConnected, $"stuck after {arrived.Count} frames, connected {Router.IsConnected}, queued {Router.Client?.QueuedEvents}, paused {Router.Client?.IsReadingPaused}");
            var arrivedBefore = arrived.Count;
            mScope.Frame(FrameTime);
            if (arrived.Count > arrivedBefore) sinceProgress.Restart();
            if (sinceSample.ElapsedMilliseconds < 200) continue;
            peak = Math.Max(peak, RetainedBytes() - baseline);
            sinceSample.Restart();
        }
        Assert.True(mPeer.SentAll(TimeSpan.FromSeconds(10)));
        output.WriteLine($"{frames} frames of {frame.Length} bytes, each decoding to {decoded / 1048576.0:0.0} MiB: peak retained growth {peak / 1048576.0:0.0} MiB, bound {bound / 1048576.0:0} MiB, all queued {frames * decoded / 1048576.0:0} MiB");
        Assert.True(peak < bound, $"{peak} bytes retained");
        Assert.All(arrived, Assert.Null); // the body is an array, not an object: handlers get no response object
        Assert.Empty(mScope.Prompts.Alerts);
        Assert.True(Router.IsConnected);
    }

    public static TheoryData<string, bool> WaitedRequests => new()
    {
        { "indicator flag", false },
        { "indicator flag", true },
        { "native handler", false },
        { "native handler", true },
        { "script route", false },
        { "script route", true },
    };

    [Theory]
    [MemberData(nameof(WaitedRequests))]
    public void A_server_that_never_answers_times_out_into_the_disconnect_alert(string waitedBy, bool pushedWhileConnecting)
    {
        Config.Timeout = 1;
        switch (waitedBy)
        {
            case "indicator flag":
                Router.InitLuaNetwork(new Dictionary<string, object?> { ["5-1"] = new object?[] { "x", 1, 0, 0, 0 } });
                break;
            case "native handler":
                Router.RegisterCallback(Dest, Cmd, (_, _) => { }, false);
                break;
            default:
                Router.InitLuaNetwork(new Dictionary<string, object?> { ["5-1"] = new object?[] { "x", 0, 1, 0, 0 } });
                break;
        }
        if (pushedWhileConnecting)
        {
            // how the login goes: connect, and the request waits in the queue until the connection is made
            Router.Start("127.0.0.1", mPeer.Port);
            Router.PushMessage(Dest, Cmd, new ASObject(), 0);
            Assert.True(mScope.PumpUntil(() => Router.IsConnected));
        }
        else
        {
            mScope.Connect(mPeer.Port);
            Router.PushMessage(Dest, Cmd, new ASObject(), 0);
        }
        Assert.Equal((Dest, Cmd), (mPeer.ReadRequest() is var sent ? (sent.Dest, sent.Cmd) : default));
        Assert.Equal("wait with time-out", mScope.Prompts.Events[^1]);

        mScope.Frame(0.6f);
        Assert.Empty(mScope.Prompts.Alerts);
        mScope.Frame(0.6f);
        Assert.Equal(SocketManager.DisconnectedText, Assert.Single(mScope.Prompts.Alerts).Text);
        Assert.False(Router.IsConnected);
    }

    [Fact]
    public void A_request_nobody_waits_for_shows_no_indicator()
    {
        Config.Timeout = 1;
        mScope.Connect(mPeer.Port);
        var before = mScope.Prompts.Events.Count;
        Router.PushMessage(Dest, Cmd, new ASObject(), 0);
        mPeer.ReadRequest();
        mScope.Frame(0.6f);
        mScope.Frame(0.6f);
        Assert.Equal(before, mScope.Prompts.Events.Count);
        Assert.Empty(mScope.Prompts.Alerts);
        Assert.True(Router.IsConnected);
    }
}

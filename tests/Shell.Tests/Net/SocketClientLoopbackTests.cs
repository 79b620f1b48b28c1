/*
 * Takes SocketClient through connecting, sending, receiving and failing, while a RecordingListener
 * keeps the callbacks and log lines that the assertions read. Callbacks are awaited by calling
 * Update: PumpUntil does so in 1 ms steps, and the time-out tests pass large steps to advance the
 * client's clock without waiting. Most requests go to the Echo destination, where the argument
 * object tells the server how to shape its reply, for example with splits, pause, prefix, raw or
 * close. HangingListener serves the tests that need a connect to stay pending.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Network;
using Shell.Tests.Net.Support;

namespace Shell.Tests.Net;

/// <summary>The client against the stand-in game server over real loopback sockets.</summary>
[Collection(GameServerCollection.Name)]
public sealed class SocketClientLoopbackTests : IDisposable
{
    private const string Host = "127.0.0.1";
    private const int Echo = 900;

    private readonly RecordingListener mListener = new();
    private readonly SocketClient mClient;
    private readonly int mPort;

    /// <summary>
    /// The server is shared by the test collection, while the client and listener are new for each
    /// test, so no connection state carries over.
    /// </summary>
    public SocketClientLoopbackTests(StandInGameServer server)
    {
        mPort = server.Port;
        mClient = new SocketClient(mListener);
    }

    public void Dispose() => mClient.Stop();

    /// <summary>
    /// For the Echo destination Cmd selects the form of the reply body: 0 is plain AMF3 and 1 is
    /// gzipped AMF3.
    /// </summary>
    private static SocketProtocol Request(int sn, int format, ASObject args) =>
        new() { Sn = sn, Dest = Echo, Cmd = format, Request = AMFCoder.Encode(args) };

    /// <summary>Updates (with a tiny time step, so no connect time-out) until the condition holds.</summary>
    private bool PumpUntil(Func<bool> done, int timeoutMs = 5000)
    {
        // Real time limits the loop, while the client is told of only 1 ms per turn. The condition
        // is tested after each Update, so one that is never true gives a pump of fixed length.
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            mClient.Update(0.001f);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private void Connect()
    {
        mClient.Start(Host, mPort);
        Assert.True(PumpUntil(() => mListener.Calls.Contains("connected")), "no connection");
        Assert.Equal(ENetStatus.Connected, mClient.Status);
    }

    private SocketProtocol RoundTrip(SocketProtocol request)
    {
        // Needs a connected client. Callbacks of every kind are counted, so a failure or a
        // disconnection ends the wait as well as a reply does.
        var before = mListener.Calls.Count;
        mClient.PushMessage(request);
        Assert.True(PumpUntil(() => mListener.Calls.Count > before), "no answer to " + request.Sn);
        return mListener.Received.LastOrDefault()!;
    }

    [Fact]
    public void Request_pushed_while_connecting_is_framed_and_sent_once_connected()
    {
        using var hanging = new HangingListener();
        mClient.Start(Host, hanging.Port);
        var body = AMFCoder.Encode(new ASObject { ["text"] = "早" });
        mClient.PushMessage(new SocketProtocol { Sn = 11, Dest = 0x0102, Cmd = 3, Time = 99, Request = body });
        Assert.Equal(ENetStatus.Connecting, mClient.Status); // the connect request was dropped: it cannot have completed

        using var peer = hanging.Release(TimeSpan.FromSeconds(10));
        var frame = new byte[28 + body.Length];
        peer.ReceiveTimeout = 5000;
        // TCP may hand over the frame in pieces, so reading goes on until it is full. No Update
        // has run since the push, so sending does not depend on the update loop.
        for (var got = 0; got < frame.Length;) got += peer.Receive(frame, got, frame.Length - got, SocketFlags.None);
        // The length in bytes 4 to 7 counts what follows it: 28 - 8 = 20 header bytes plus the
        // body. Sn, Dest and Cmd come next as four-byte big-endian numbers, then eight time bytes
        // that stay zero although Time was set to 99.
        Assert.Equal(new byte[]
        {
            0x88, 0x30, 0x1C, 0x24, 0, 0, 0, (byte)(20 + body.Length), 0, 0, 0, 11, 0, 0, 1, 2, 0, 0, 0, 3,
            0, 0, 0, 0, 0, 0, 0, 0, // the client never sends a time
        }, frame[..28]);
        Assert.Equal(body, frame[28..]);

        // The reply is sent before the next Update, yet "connected" must still be reported ahead
        // of it.
        peer.Send(Frames.Amf(11));
        Assert.True(PumpUntil(() => mListener.Received.Count == 1));
        Assert.Equal(["connected", "receive 11"], mListener.Calls);
        Assert.Contains("连接成功...", mListener.Logs);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Amf3_bodies_plain_and_gzip_echo_the_request(int format)
    {
        Connect();
        var args = new ASObject { ["text"] = "你好", ["n"] = 12345, ["list"] = new List<object?> { 1.5, true, null } };
        var reply = RoundTrip(Request(1, format, args));
        var echoed = Assert.IsType<ASObject>(reply.Response);
        Assert.Equal(args.Keys, echoed.Keys);
        Assert.Equal(new object?[] { 1.5, true, null }, echoed["list"]);
        Assert.Equal((Echo, format, 1), (reply.Dest, reply.Cmd, reply.Sn));
        Assert.True(reply.Time > 0);
    }

    /// <summary>
    /// Format picks the kind of reply, and dest and cmd are the address the reply carries. The
    /// client looks up a registered type under "dest-cmd" of the reply, not of the request: a
    /// request to 900 answered as 42-2 is decoded by the type registered for "42-2". The 2-25 rows
    /// show the same reply decoded when registered and failing with -3 when not, whereas 2-24
    /// without a type is handed over as bytes.
    /// </summary>
    [Theory]
    [InlineData(2, 900, 2, null, "bytes")]
    [InlineData(4, 900, 4, null, "bytes")]
    [InlineData(3, 2, 24, null, "bytes")]
    [InlineData(3, 2, 25, "2-25", "protobuf")]
    [InlineData(3, 2, 25, null, "-3")]
    [InlineData(2, 42, 2, "42-2", "protobuf")]
    [InlineData(6, 900, 6, "900-6", "protobuf")]
    [InlineData(6, 900, 6, null, "-3")]
    public void Raw_gzip_and_protocol_buffers_bodies(int format, int dest, int cmd, string? register, string expected)
    {
        if (register is not null) mClient.RegisterProtocol(register, typeof(TestEcho));
        Connect();
        var args = new ASObject { ["dest"] = dest, ["cmd"] = cmd, ["number"] = 77, ["text"] = "pb" };
        if (expected == "bytes") args["raw"] = new List<object?> { 1, 2, 3, 250 };
        var before = mListener.Calls.Count;
        mClient.PushMessage(Request(5, format, args));
        Assert.True(PumpUntil(() => mListener.Calls.Count > before));
        switch (expected)
        {
            case "bytes":
                var reply = mListener.Received.Single();
                Assert.Equal(new byte[] { 1, 2, 3, 250 }, reply.ResponseBytes!.ReadBytes());
                Assert.Null(reply.Response);
                break;
            case "protobuf":
                var data = Assert.IsType<TestEcho>(Assert.IsType<ASObject>(mListener.Received.Single().Response)["data"]);
                Assert.Equal((77, "pb"), (data.Number, data.Text));
                // A decoded message still carries its bytes, whereas a raw reply has bytes and a
                // null Response.
                Assert.NotNull(mListener.Received.Single().ResponseBytes);
                break;
            default:
                // An undecodable reply is reported as a receive failure, with no disconnection
                // recorded beside it.
                Assert.Equal(["connected", "receive-failed -3"], mListener.Calls);
                break;
        }
    }

    [Fact]
    public void Two_frames_in_one_write_are_delivered_on_two_updates()
    {
        Connect();
        mClient.PushMessage(Request(3, 0, new ASObject { ["count"] = 2 }));
        // Sleeps without updating so that both frames are waiting before the first Update; each
        // Update then delivers one. Both carry Sn 3 because they answer the same request.
        Thread.Sleep(300);
        mClient.Update(0.001f);
        Assert.Equal(["connected", "receive 3"], mListener.Calls);
        mClient.Update(0.001f);
        Assert.Equal(["connected", "receive 3", "receive 3"], mListener.Calls);
    }

    [Fact]
    public void Frame_cut_inside_its_length_field_arrives_whole_after_the_last_piece()
    {
        Connect();
        var clock = Stopwatch.StartNew();
        // Cuts at 6 and 20 make three pieces with two pauses of 150 ms, hence at least 300 ms in
        // all. The length field covers bytes 4 to 7, so the first cut leaves it half received.
        mClient.PushMessage(Request(4, 0, new ASObject { ["splits"] = new List<object?> { 6, 20 }, ["pause"] = 150, ["text"] = "拆" }));
        PumpUntil(() => clock.ElapsedMilliseconds > 100, 200);
        Assert.Empty(mListener.Received); // only the first 6 bytes can be here yet
        Assert.True(PumpUntil(() => mListener.Received.Count == 1));
        Assert.True(clock.ElapsedMilliseconds >= 300);
        Assert.Equal("拆", Assert.IsType<ASObject>(mListener.Received[0].Response)["text"]);
    }

    [Fact]
    public void Junk_before_frames_is_skipped_in_steps_of_four_bytes()
    {
        Connect();
        // Four junk bytes are exactly one step, so the search lands on the start of the frame.
        var reply = RoundTrip(Request(1, 0, new ASObject { ["prefix"] = new List<object?> { 0xEE, 0xEE, 0xEE, 0xEE } }));
        Assert.Equal(1, reply.Sn);

        // 3 junk bytes misalign the 36-byte frame behind them; 1 more junk byte in front of the next reply realigns
        mClient.PushMessage(Request(2, 2, new ASObject { ["prefix"] = new List<object?> { 1, 2, 3 }, ["raw"] = new List<object?> { 9, 9, 9, 9 } }));
        // "connected" and "receive 1" are already recorded, so a third call would mean the
        // misaligned frame had been found.
        Assert.False(PumpUntil(() => mListener.Calls.Count > 2, 300));
        // 3 + 36 + 1 = 40 bytes, or ten steps of four, so the third reply starts where the search
        // looks. The second reply is skipped over and never reported.
        mClient.PushMessage(Request(3, 2, new ASObject { ["prefix"] = new List<object?> { 0 }, ["raw"] = new List<object?> { 9, 9, 9, 9 } }));
        Assert.True(PumpUntil(() => mListener.Received.Count == 2));
        Assert.Equal(["connected", "receive 1", "receive 3"], mListener.Calls);
    }

    [Fact]
    public void Requests_go_out_one_at_a_time_in_order()
    {
        Connect();
        // All 50 are pushed without waiting for replies, so the client has to queue them and keep
        // their order.
        for (var sn = 1; sn <= 50; sn++) mClient.PushMessage(Request(sn, 0, new ASObject { ["i"] = sn }));
        Assert.True(PumpUntil(() => mListener.Received.Count == 50));
        Assert.Equal(Enumerable.Range(1, 50), mListener.Received.Select(r => r.Sn));
    }

    [Fact]
    public void Request_too_large_for_the_send_buffer_is_refused_and_later_requests_still_go()
    {
        Connect();
        // The body alone is as large as the buffer, so the header takes the frame over the limit.
        // The log line is checked with no Update in between: the refusal happens inside
        // PushMessage.
        mClient.PushMessage(new SocketProtocol { Sn = 1, Dest = Echo, Cmd = 0, Request = new byte[SocketClient.MAX_SEND_BUFFER_SIZE] });
        Assert.Contains(mListener.Logs, l => l.StartsWith("请求数据过大, 未发送: 900-0 序号:1"));
        var fits = new SocketProtocol { Sn = 2, Dest = Echo, Cmd = 2, Request = AMFCoder.Encode(new ASObject { ["raw"] = new List<object?> { 1 } }) };
        Assert.Equal(2, RoundTrip(fits).Sn);
    }

    [Fact]
    public void Peer_closing_the_connection_is_reported_once_as_disconnected()
    {
        Connect();
        mClient.PushMessage(Request(1, 0, new ASObject { ["close"] = true }));
        Assert.True(PumpUntil(() => mListener.Calls.Contains("disconnected")));
        // Keeps updating for 200 ms so that a second report of the same disconnection would show
        // up in the exact list below.
        PumpUntil(() => false, 200);
        Assert.Equal(["connected", "receive 1", "disconnected"], mListener.Calls);
        // Error 0 marks a close by the peer; a frame too long for the receive buffer gives -1
        // instead.
        Assert.Contains("连接断开!! error:0", mListener.Logs);
    }

    [Fact]
    public void Frame_longer_than_the_receive_buffer_ends_the_connection_as_a_disconnection()
    {
        Connect();
        // The reply's length field claims int.MaxValue bytes, with 64 bytes of padding. The client
        // has to give up on the claim alone, since that many bytes never come.
        mClient.PushMessage(Request(1, 2, new ASObject { ["length"] = int.MaxValue, ["padding"] = 64 }));
        Assert.True(PumpUntil(() => mListener.Calls.Contains("disconnected")));
        Assert.Equal(["connected", "disconnected"], mListener.Calls);
        Assert.Contains("连接断开!! error:-1", mListener.Logs);
        Assert.Equal(ENetStatus.Disconnected, mClient.Status);
        mClient.PushMessage(Request(2, 0, new ASObject())); // nothing goes out on a connection that has ended
        Assert.False(PumpUntil(() => mListener.Received.Count > 0, 300));
    }

    [Fact]
    public void Refused_connect_fails_with_minus_1()
    {
        int port;
        // Leaving the block closes the probe, so the port is known but nobody listens on it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        mClient.Start(Host, port);
        Assert.True(PumpUntil(() => mListener.ConnectFailures.Count > 0));
        Assert.Equal([-1], mListener.ConnectFailures);
        Assert.Contains("连接失败!! error:-1", mListener.Logs);
        Assert.Equal(ENetStatus.ConnectFailed, mClient.Status);
        mClient.Start(Host, mPort); // a failed client does nothing until it is stopped
        Assert.Equal(ENetStatus.ConnectFailed, mClient.Status);
        // Stop clears the failed state, after which the same client object can connect again.
        mClient.Stop();
        Connect();
    }

    [Fact]
    public void Connect_times_out_after_the_wait_limit_with_minus_2()
    {
        using var hanging = new HangingListener();
        // 0.5 and 0.25 are exact in binary, so two updates add up to precisely the limit and test
        // that only more than the limit counts.
        mClient.ConnectWaitLimit = 0.5f;
        mClient.Start(Host, hanging.Port);
        mClient.Update(0.25f);
        mClient.Update(0.25f);
        Assert.Empty(mListener.ConnectFailures); // 0.5 s is not more than the limit
        mClient.Update(0.25f);
        Assert.Equal([-2], mListener.ConnectFailures);
        Assert.Equal(["连接超时!!"], mListener.Logs);
        mClient.Update(0.25f);
        Assert.Equal([-2, -2], mListener.ConnectFailures); // every frame until the listener stops the client
        // From here the listener stops the client from within the callback. The next Update
        // reports a third failure and the one after it nothing, so stopping during a callback has
        // to work.
        mListener.WhenConnectFailed = mClient.Stop;
        mClient.Update(0.25f);
        mClient.Update(0.25f);
        Assert.Equal(3, mListener.ConnectFailures.Count);
        Assert.Equal(ENetStatus.Uninitialized, mClient.Status);
    }

    [Fact]
    public void Default_connect_wait_is_30_seconds()
    {
        using var hanging = new HangingListener();
        mClient.Start(Host, hanging.Port);
        // 29.75 + 0.25 is exactly 30 and still within the limit; the next quarter second makes
        // 30.25 and fails.
        mClient.Update(29.75f);
        mClient.Update(0.25f);
        Assert.Empty(mListener.ConnectFailures);
        Assert.Equal(ENetStatus.Connecting, mClient.Status);
        mClient.Update(0.25f);
        Assert.Equal([-2], mListener.ConnectFailures);
    }

    [Fact]
    public void Start_with_the_same_address_while_connecting_does_nothing_and_another_address_reconnects()
    {
        using var hanging = new HangingListener();
        mClient.ConnectWaitLimit = 0.5f;
        mClient.Start(Host, hanging.Port);
        // 0.375 + 0.25 = 0.625 exceeds the 0.5 limit. Had the second Start begun a new wait, only
        // 0.25 would have passed and no failure would be reported.
        mClient.Update(0.375f);
        mClient.Start(Host, hanging.Port);
        mClient.Update(0.25f);
        Assert.Equal([-2], mListener.ConnectFailures); // the wait kept counting: no new connect was made

        mClient.Start(Host, mPort);
        Assert.True(PumpUntil(() => mListener.Calls.Contains("connected")));
        // Still the one failure from before: the abandoned connect reports nothing more once the
        // new address is in use.
        Assert.Single(mListener.ConnectFailures);
        Assert.Equal(2, RoundTrip(Request(2, 0, new ASObject())).Sn);
    }

    [Fact]
    public void Nothing_of_a_stopped_connection_is_delivered()
    {
        Connect();
        // The reply is cut after 10 bytes with a 100 ms pause, and Stop is called after about 20
        // ms, before the rest is due. Pumping for 400 ms then leaves time for a late delivery, and
        // the count must stay at the single "connected".
        mClient.PushMessage(Request(1, 0, new ASObject { ["splits"] = new List<object?> { 10 }, ["pause"] = 100 }));
        Thread.Sleep(20);
        mClient.Stop();
        Assert.Equal(ENetStatus.Uninitialized, mClient.Status);
        Assert.False(PumpUntil(() => mListener.Calls.Count > 1, 400));
    }
}

/*
 * Drives a SocketClient without a network: Frames.Feed hands it bytes, the client cuts them into
 * frames and queues the results, and Update or Frames.Drain passes them on to a RecordingListener.
 * The tests compare the order and content of the recorded calls. A frame has 32 bytes before its
 * body: the head, the length field at byte 4 and the format code at byte 28, among others. A bad
 * frame is reported with a negative code and leaves the stream usable, but a length beyond the
 * receive buffer ends the stream with an exception.
 */
using Network;
using Shell.Tests.Net.Support;

namespace Shell.Tests.Net;

/// <summary>The receive splitter, fed chunk by chunk exactly as the socket adapter hands them over.</summary>
public class FrameSplitterTests
{
    private readonly RecordingListener mListener = new();
    private readonly SocketClient mClient;

    /// <summary>
    /// xUnit creates a new instance for each test case, so buffer, queue and registrations start
    /// fresh. The keys are destination and command joined by a hyphen.
    /// </summary>
    public FrameSplitterTests()
    {
        mClient = new SocketClient(mListener);
        mClient.RegisterProtocol("2-25", typeof(TestEcho));
        mClient.RegisterProtocol("7-7", typeof(TestEcho));
    }

    /// <summary>
    /// One Update delivers at most one queued event, and an Update on an empty queue makes no call.
    /// </summary>
    [Fact]
    public void Two_frames_in_one_chunk_are_delivered_on_two_updates()
    {
        Frames.Feed(mClient, Frames.Concat(Frames.Amf(1), Frames.Amf(2)));
        mClient.Update(0.016f);
        Assert.Equal(["receive 1"], mListener.Calls);
        mClient.Update(0.016f);
        Assert.Equal(["receive 1", "receive 2"], mListener.Calls);
        mClient.Update(0.016f);
        Assert.Equal(2, mListener.Calls.Count);
        Assert.Equal(2, Assert.IsType<ASObject>(mListener.Received[1].Response)["sn"]);
    }

    [Theory]
    [InlineData(2, 6)]   // inside the head, then inside the length field
    [InlineData(5, 7)]   // both cuts inside the length field
    [InlineData(8, 31)]  // behind the length field, inside the format code
    public void Frame_split_over_three_chunks_is_parsed_when_its_last_byte_arrives(int cut1, int cut2)
    {
        var frame = Frames.Amf(9);
        Frames.Feed(mClient, frame[..cut1]);
        Frames.Feed(mClient, frame[cut1..cut2]);
        Assert.Equal(0, Frames.Drain(mClient, mListener));
        Frames.Feed(mClient, frame[cut2..]);
        Assert.Equal(1, Frames.Drain(mClient, mListener));
        Assert.Equal(9, mListener.Received.Single().Sn);
    }

    /// <summary>
    /// The scan for a head moves in steps of four bytes. The three junk bytes and two 36-byte
    /// frames make 75, so neither head falls on a step; the extra zero byte makes 76, and the frame
    /// behind it is found again.
    /// </summary>
    [Fact]
    public void Four_junk_bytes_are_skipped_and_three_misalign_the_frames_behind()
    {
        Frames.Feed(mClient, Frames.Concat([1, 2, 3, 4], Frames.Amf(1)));
        Assert.Equal(1, Frames.Drain(mClient, mListener));

        // a 36-byte frame behind 3 junk bytes is never found; one more junk byte realigns the scan
        var raw4 = Frames.Server(2, 1, 1, 2, [9, 9, 9, 9]);
        Frames.Feed(mClient, Frames.Concat([1, 2, 3], raw4, raw4));
        Assert.Equal(0, Frames.Drain(mClient, mListener));
        Frames.Feed(mClient, Frames.Concat([0], Frames.Amf(3)));
        Assert.Equal(1, Frames.Drain(mClient, mListener));
        Assert.Equal([1, 3], mListener.Received.Select(r => r.Sn));
    }

    [Fact]
    public void Header_fields_and_server_time_are_read_big_endian()
    {
        Frames.Feed(mClient, Frames.Server(-5, 0x01020304, 77, 0, AMFCoder.Encode(1), time: 1_700_000_000_123));
        Frames.Drain(mClient, mListener);
        var reply = mListener.Received.Single();
        Assert.Equal((-5, 0x01020304, 77, 1_700_000_000_123L, (int)EReplyStatus.Received, (object?)1),
            (reply.Sn, reply.Dest, reply.Cmd, reply.Time, reply.Status, reply.Response));
    }

    /// <summary>
    /// Formats 0 and 1 are AMF3, and 1 and 3 are gzipped. For 2 and 4 the raw bytes are enough,
    /// though 2 also decodes them when a type is registered. Unknown codes such as 9 and -1 are
    /// read as plain protocol buffers. Action 2-24 has no registered type and is still delivered as
    /// bytes, unlike 2-26 in the test for code -3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, "amf")]
    [InlineData(1, 1, 1, "amf")]
    [InlineData(2, 1, 1, "bytes")]
    [InlineData(4, 1, 1, "bytes")]
    [InlineData(2, 42, 2, "bytes+pb")]
    [InlineData(3, 2, 24, "bytes")]
    [InlineData(3, 2, 25, "bytes+pb")]
    [InlineData(9, 7, 7, "bytes+pb")]
    [InlineData(-1, 7, 7, "bytes+pb")]
    public void Body_format_decides_the_reply_content(int format, int dest, int cmd, string expected)
    {
        mClient.RegisterProtocol("42-2", typeof(TestEcho));
        var payload = expected == "amf" ? AMFCoder.Encode(new ASObject { ["k"] = "v" }) : ProtobufCoder.Encode(new TestEcho { Number = 5, Text = "pb" })!;
        var body = format is 1 or 3 ? Frames.Gzip(payload) : payload;
        Frames.Feed(mClient, Frames.Server(1, dest, cmd, format, body));
        Frames.Drain(mClient, mListener);
        var reply = mListener.Received.Single();
        if (expected == "amf")
        {
            Assert.Equal("v", Assert.IsType<ASObject>(reply.Response)["k"]);
            Assert.Null(reply.ResponseBytes);
            return;
        }
        // The raw bytes are compared with the payload before compression, so for format 3 the
        // reply must hold the inflated body.
        Assert.Equal(payload, reply.ResponseBytes!.ReadBytes());
        if (expected == "bytes") Assert.Null(reply.Response);
        else Assert.Equal("pb", Assert.IsType<TestEcho>(Assert.IsType<ASObject>(reply.Response)["data"]).Text);
    }

    [Fact]
    public void Protocol_buffers_body_without_a_registered_type_fails_with_minus_3_and_the_next_frame_arrives()
    {
        Frames.Feed(mClient, Frames.Concat(Frames.Server(1, 2, 26, 3, Frames.Gzip([8, 1])), Frames.Amf(2)));
        Frames.Drain(mClient, mListener);
        Assert.Equal(["receive-failed -3", "receive 2"], mListener.Calls);
        Assert.Contains("数据读取失败!! error:-3", mListener.Logs);
    }

    /// <summary>
    /// A later registration is ignored without an error; if string had replaced TestEcho, the cast
    /// below would fail. Registering null leaves the key without a type, so its frame fails with
    /// -3.
    /// </summary>
    [Fact]
    public void First_registration_of_a_key_wins()
    {
        mClient.RegisterProtocol("2-25", typeof(string));
        mClient.RegisterProtocol("3-3", null);
        Frames.Feed(mClient, Frames.Server(1, 2, 25, 5, ProtobufCoder.Encode(new TestEcho { Text = "first" })!));
        Frames.Feed(mClient, Frames.Server(2, 3, 3, 5, [8, 1]));
        Frames.Drain(mClient, mListener);
        Assert.Equal("first", Assert.IsType<TestEcho>(Assert.IsType<ASObject>(mListener.Received[0].Response)["data"]).Text);
        Assert.Equal([-3], mListener.ReceiveFailures);
    }

    /// <summary>
    /// The damage lies in different layers. In the truncated AMF3 case 0x09 announces 4 characters
    /// and one follows; in the protocol buffers case 0x7F announces 127 bytes and two follow. The
    /// last two have lengths that cannot lead to the next frame, but they are 36 bytes long, a
    /// multiple of the four-byte scan step, so the scan can still meet the next head.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "undecodable AMF3", Frames.Server(1, 1, 1, 0, [8, 0, 0]) },
        { "truncated AMF3", Frames.Server(1, 1, 1, 0, [6, 0x09, (byte)'a']) },
        { "not gzip", Frames.Server(1, 1, 1, 1, [1, 2, 3, 4]) },
        { "truncated gzip", Frames.Server(1, 1, 1, 3, Frames.Gzip(new byte[1000])[..20]) },
        { "damaged protocol buffers", Frames.Server(1, 2, 25, 5, [0x0A, 0x7F, 1, 2]) },
        { "length shorter than the header", Frames.Server(1, 1, 1, 2, [0, 0, 0, 0], lengthField: 0) },
        { "negative length", Frames.Server(1, 1, 1, 2, [0, 0, 0, 0], lengthField: -8) },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Bad_frame_fails_with_minus_2_and_the_next_frame_still_arrives(string why, byte[] bad)
    {
        Frames.Feed(mClient, Frames.Concat(bad, Frames.Amf(2)));
        Frames.Drain(mClient, mListener);
        Assert.True(mListener.Calls.SequenceEqual(["receive-failed -2", "receive 2"]), why + ": " + string.Join(", ", mListener.Calls));
    }

    /// <summary>
    /// The body inflates to one byte more than allowed. Its compressed size is checked first, to
    /// make sure that the inflation limit refuses it and not the size of the receive buffer.
    /// </summary>
    [Fact]
    public void Gzip_bomb_is_refused_rather_than_inflated()
    {
        var bomb = Frames.Gzip(new byte[SocketAdapter.MaxInflatedLength + 1]);
        Assert.True(bomb.Length < SocketClient.MAX_RECV_BUFFER_SIZE / 4);
        Frames.Feed(mClient, Frames.Concat(Frames.Server(1, 1, 1, 3, bomb), Frames.Amf(2)));
        Frames.Drain(mClient, mListener);
        Assert.Equal(["receive-failed -2", "receive 2"], mListener.Calls);
    }

    /// <summary>
    /// With fewer than MAX_EVENTS_AHEAD_OF_REPLY records before it, the reply keeps its place, so
    /// its index equals the number of pushes. From that number on it is delivered first, at index
    /// 0. A reply is matched by number and action together, and the match is used up by the first
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(SocketClient.MAX_EVENTS_AHEAD_OF_REPLY - 1, SocketClient.MAX_EVENTS_AHEAD_OF_REPLY - 1)]
    [InlineData(SocketClient.MAX_EVENTS_AHEAD_OF_REPLY, 0)]
    [InlineData(3000, 0)]
    public void An_awaited_reply_keeps_arrival_order_unless_many_records_are_ahead_of_it(int pushesAhead, int deliveredBefore)
    {
        mClient.PushMessage(new SocketProtocol { Sn = 9, Dest = 1, Cmd = 1, AwaitsReply = true }); // queued: not connected
        var unawaited = Frames.Amf(9, 1, 2); // same number, other action: not the reply
        Frames.Feed(mClient, Frames.Concat([.. Enumerable.Repeat(unawaited, pushesAhead), Frames.Amf(9), Frames.Amf(9)]));
        Assert.Equal(1, mClient.AwaitingReplies);
        Frames.Drain(mClient, mListener);

        var order = mListener.Received.Select(r => (r.Cmd, r.AwaitsReply)).ToList();
        Assert.Equal(deliveredBefore, order.IndexOf((1, true)));
        Assert.Equal(pushesAhead + 2, order.Count);
        Assert.Equal((1, false), order[^1]); // a second reply of the same number is no longer awaited
        Assert.Equal(0, mClient.AwaitingReplies);
    }

    /// <summary>
    /// The budget is checked before a frame is decoded, not after: one body leaves room, the second
    /// goes over, and decoding stops at two. Five frames therefore arrive as 2, 2 and 1.
    /// WaitForRoom resumes the parsing and returns an unfinished task as long as the queue is over
    /// its budget again.
    /// </summary>
    [Fact]
    public void Frames_received_while_the_queue_is_over_its_budget_wait_undecoded_until_there_is_room()
    {
        // each body decodes to between half and all of the queue's budget: the second one takes it over
        var body = HostileBodies.Build("empty sealed objects", 86_000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(AMFCoder.Decode(body));
        var decoded = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the premise of the test: if the decoder's memory use changes, this fails first
        // and shows that the body size needs adjusting.
        Assert.InRange(decoded, SocketClient.MAX_QUEUED_BYTES / 2, SocketClient.MAX_QUEUED_BYTES - 1);
        var frames = Enumerable.Range(1, 5).Select(sn => Frames.Server(sn, 1, 1, 0, body)).ToArray();

        Frames.Feed(mClient, Frames.Concat(frames)); // more than the receive buffer holds: the rest is held back
        Assert.Equal(2, mClient.QueuedEvents);
        Assert.Equal(2, Frames.Drain(mClient, mListener));
        Assert.False(mClient.WaitForRoom().IsCompleted); // it parses what waited, up to the budget again
        Assert.Equal(2, mClient.QueuedEvents);
        Assert.Equal(2, Frames.Drain(mClient, mListener));
        Assert.True(mClient.WaitForRoom().IsCompleted); // the last frame, and nothing waits any more
        Frames.Drain(mClient, mListener);
        Assert.Equal(["receive 1", "receive 2", "receive 3", "receive 4", "receive 5"], mListener.Calls);
    }

    /// <summary>
    /// Eight bytes, the head and the length field, come before the part that is counted. A length
    /// of MAX_RECV_BUFFER_SIZE - 8 just fits, so one more is the smallest that can never complete.
    /// int.MaxValue also catches a check that overflows when it adds the 8.
    /// </summary>
    [Theory]
    [InlineData(SocketClient.MAX_RECV_BUFFER_SIZE - 8 + 1)]
    [InlineData(int.MaxValue)]
    public void Frame_announcing_more_than_the_receive_buffer_holds_ends_the_stream_at_once(int length)
    {
        var e = Record.Exception(() => Frames.Feed(mClient, Frames.Server(1, 1, 1, 2, [], lengthField: length)));
        Assert.IsType<InvalidDataException>(e); // the adapter reports this as the end of the stream
        Assert.Equal(0, Frames.Drain(mClient, mListener));
    }

    [Fact]
    public void Frame_filling_the_whole_receive_buffer_and_the_frame_behind_it_both_arrive()
    {
        var full = Frames.Server(1, 1, 1, 2, new byte[SocketClient.MAX_RECV_BUFFER_SIZE - 32]);
        Assert.Equal(SocketClient.MAX_RECV_BUFFER_SIZE, full.Length);
        // a frame in front, so the big one starts behind other bytes; chunks carry its tail and the next head together
        var stream = Frames.Concat(Frames.Amf(7), full, Frames.Amf(2), full, Frames.Amf(3));
        foreach (var chunk in stream.Chunk(StateObject.BufferSize)) Frames.Feed(mClient, chunk);
        Frames.Drain(mClient, mListener);
        Assert.Equal(["receive 7", "receive 1", "receive 2", "receive 1", "receive 3"], mListener.Calls);
        Assert.Equal(SocketClient.MAX_RECV_BUFFER_SIZE - 32, mListener.Received[1].ResponseBytes!.ReadBytes().Length);
    }

    /// <summary>
    /// The 1032-byte frames add up to nearly three times the buffer, so they fit only if the space
    /// of parsed frames is used again. The test sees this through the delivered count and the
    /// absence of failures.
    /// </summary>
    [Fact]
    public void Receive_buffer_compacts_only_when_a_chunk_does_not_fit_behind_the_valid_bytes()
    {
        var frame = Frames.Server(1, 1, 1, 2, new byte[1000]);
        var frames = SocketClient.MAX_RECV_BUFFER_SIZE / frame.Length * 3;
        for (var i = 0; i < frames; i++) Frames.Feed(mClient, frame);
        Assert.Equal(frames, Frames.Drain(mClient, mListener));
        Assert.Empty(mListener.ReceiveFailures);
    }
}

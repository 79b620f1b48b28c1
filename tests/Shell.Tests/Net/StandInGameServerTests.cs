using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Network;
using Shell.Tests.Net.Support;

namespace Shell.Tests.Net;

/// <summary>The stand-in game server seen from a plain socket: how it splits client frames and answers them.</summary>
[Collection(GameServerCollection.Name)]
public sealed class StandInGameServerTests(StandInGameServer server) : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each Theory row also gets its own
    /// connection.
    /// </summary>
    private readonly Socket mSocket = Connect(server.Port);

    public void Dispose() => mSocket.Dispose();

    private static Socket Connect(int port)
    {
        // The timeout turns a missing reply into a SocketException after five seconds instead of a
        // hang; NoDelay sends small pieces at once.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveTimeout = 5000 };
        socket.Connect(IPAddress.Loopback, port);
        return socket;
    }

    /// <summary>
    /// The length field counts what follows the first eight bytes: a 10-byte body makes a 38-byte
    /// frame with length 30. Bytes 20 to 27 stay zero.
    /// </summary>
    private static byte[] ClientFrame(int sn, int dest, int cmd, ASObject args)
    {
        var body = AMFCoder.Encode(args);
        var frame = new byte[28 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, SocketClient.PACKAGE_HEAD);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), 20 + body.Length);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(8), sn);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(12), dest);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(16), cmd);
        body.CopyTo(frame, 28);
        return frame;
    }

    private byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        // TCP may deliver fewer bytes than asked for, so the loop continues until the count is
        // reached; zero bytes means the peer closed.
        for (var got = 0; got < count;)
        {
            var n = mSocket.Receive(bytes, got, count - got, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException();
            got += n;
        }
        return bytes;
    }

    /// <summary>One server frame: (sn, dest, cmd, format, body).</summary>
    private (int Sn, int Dest, int Cmd, int Format, byte[] Body) ReadReply()
    {
        // Server headers are four bytes longer than client ones, with the format at offset 28. The
        // length again counts from byte 8, so 24 of it is header: length 34 leaves a 10-byte body.
        var header = ReadExactly(32);
        Assert.Equal(SocketClient.PACKAGE_HEAD, BinaryPrimitives.ReadInt32BigEndian(header));
        var length = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        return (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(8)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(12)),
            BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(28)),
            ReadExactly(length - 24));
    }

    [Fact]
    public void Client_frames_split_over_writes_or_sharing_one_write_are_each_answered()
    {
        var first = ClientFrame(1, 900, 0, new ASObject { ["v"] = "一" });
        var second = ClientFrame(2, 900, 0, new ASObject { ["v"] = "二" });
        var both = Frames.Concat(first, second);
        // Cut 3 falls inside the head, 6 inside the length field, and the last sends the whole
        // first frame plus one byte of the second.
        foreach (var cut in new[] { 3, 6, first.Length + 1 })
        {
            mSocket.Send(both[..cut]);
            // Gives the server time to read the first piece alone; otherwise both writes could
            // arrive as one.
            Thread.Sleep(30);
            mSocket.Send(both[cut..]);
            var replies = new[] { ReadReply(), ReadReply() };
            Assert.Equal([1, 2], replies.Select(r => r.Sn));
            Assert.Equal(["一", "二"], replies.Select(r => Assert.IsType<ASObject>(AMFCoder.Decode(r.Body))["v"]));
            Assert.All(replies, r => Assert.Equal((900, 0, 0), (r.Dest, r.Cmd, r.Format)));
        }
    }

    [Fact]
    public void Gzip_replies_are_real_gzip()
    {
        mSocket.Send(ClientFrame(5, 900, 3, new ASObject { ["raw"] = new List<object?> { 1, 2, 3 } }));
        var reply = ReadReply();
        Assert.Equal(3, reply.Format);
        Assert.Equal(new byte[] { 0x1F, 0x8B }, reply.Body[..2]);
        Assert.Equal(new byte[] { 1, 2, 3 }, SocketAdapter.Decompress(reply.Body));
    }

    [Fact]
    public void Unknown_module_gets_no_answer_and_a_bad_head_ends_the_connection()
    {
        mSocket.Send(ClientFrame(1, 12345, 1, new ASObject()));
        mSocket.Send(ClientFrame(2, 900, 2, new ASObject { ["raw"] = new List<object?> { 7 } }));
        Assert.Equal(2, ReadReply().Sn); // nothing came for sn 1

        // The length of 20 fits a frame with an empty body, which leaves the wrong head as the
        // reason to hang up.
        mSocket.Send(new byte[] { 1, 2, 3, 4, 0, 0, 0, 20 });
        // Only an orderly close passes: a silent server would end in a SocketException from the
        // timeout.
        Assert.Throws<EndOfStreamException>(() => ReadExactly(1));
    }

    [Theory]
    [InlineData("count", 1_000_000)]
    [InlineData("padding", 1 << 30)]
    [InlineData("count", -1)]
    [InlineData("padding", -5)]
    public void An_echo_that_would_build_too_much_is_refused_and_the_session_goes_on(string key, int value)
    {
        mSocket.Send(ClientFrame(1, 900, 2, new ASObject { ["raw"] = new List<object?> { 1, 2, 3 }, [key] = value }));
        mSocket.Send(ClientFrame(2, 900, 2, new ASObject { ["raw"] = new List<object?> { 7 } }));
        var reply = ReadReply();
        Assert.Equal(2, reply.Sn); // nothing came for sn 1
        Assert.Equal(new byte[] { 7 }, reply.Body);
    }

    [Fact]
    public void An_echo_within_the_cap_is_sent_whole()
    {
        mSocket.Send(ClientFrame(3, 900, 2, new ASObject { ["raw"] = new List<object?> { 9 }, ["count"] = 200, ["padding"] = 4 }));
        for (var i = 0; i < 200; i++)
        {
            var reply = ReadReply();
            Assert.Equal(3, reply.Sn);
            Assert.Equal(new byte[] { 9 }, reply.Body);
        }
        // The padding comes once, after the last reply; zeros between replies would have failed
        // ReadReply's head check.
        Assert.Equal(new byte[4], ReadExactly(4));
    }
}

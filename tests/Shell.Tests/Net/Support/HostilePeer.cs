using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Network;

namespace Shell.Tests.Net.Support;

/// <summary>
/// A game server written for one test on a free loopback port: it accepts one connection, reads the client's frames
/// and sends whatever the test tells it, including what no real server should (resets, oversize frames, floods).
/// </summary>
internal sealed class HostilePeer : IDisposable
{
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly Task<Socket> mAccept;
    private readonly CancellationTokenSource mStop = new();

    public HostilePeer()
    {
        mListener.Start();
        mAccept = mListener.AcceptSocketAsync();
    }

    public int Port => ((IPEndPoint)mListener.LocalEndpoint).Port;

    private Socket Connection
    {
        get
        {
            if (!mAccept.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the client never connected");
            return mAccept.Result;
        }
    }

    /// <summary>The next request frame: (sn, dest, cmd, decoded arguments).</summary>
    public (int Sn, int Dest, int Cmd, object? Args) ReadRequest()
    {
        var head = ReadExactly(8);
        Assert.Equal(SocketClient.PACKAGE_HEAD, BinaryPrimitives.ReadInt32BigEndian(head));
        var rest = ReadExactly(BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(4)));
        var sn = BinaryPrimitives.ReadInt32BigEndian(rest);
        var dest = BinaryPrimitives.ReadInt32BigEndian(rest.AsSpan(4));
        var cmd = BinaryPrimitives.ReadInt32BigEndian(rest.AsSpan(8));
        return (sn, dest, cmd, AMFCoder.Decode(rest[20..]));
    }

    public void Send(byte[] bytes) => Connection.Send(bytes);

    private Task? mSending;

    /// <summary>
    /// Sends the frames back to back in the background, as fast as the connection takes them (a flood waits while
    /// the client applies backpressure); see <see cref="SentAll"/>.
    /// </summary>
    public void SendInBackground(IEnumerable<byte[]> frames) => mSending = Task.Run(async () =>
    {
        var socket = Connection;
        foreach (var batch in frames.Chunk(256)) await socket.SendAsync(batch.SelectMany(f => f).ToArray(), SocketFlags.None, mStop.Token);
    });

    /// <summary>Whether the background sending finished within <paramref name="timeout"/> (failures are thrown).</summary>
    public bool SentAll(TimeSpan timeout) => mSending is not null && mSending.Wait(timeout);

    /// <summary>Hangs up with a reset (RST) instead of an orderly close.</summary>
    public void Reset()
    {
        Connection.LingerState = new LingerOption(true, 0);
        Connection.Close();
    }

    private byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        var socket = Connection;
        socket.ReceiveTimeout = 10_000;
        for (var got = 0; got < count;)
        {
            var n = socket.Receive(bytes, got, count - got, SocketFlags.None);
            if (n == 0) throw new EndOfStreamException("the client closed the connection");
            got += n;
        }
        return bytes;
    }

    public void Dispose()
    {
        mStop.Cancel();
        if (mAccept.IsCompletedSuccessfully) mAccept.Result.Dispose();
        mListener.Stop();
    }
}

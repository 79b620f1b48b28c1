using System.Net;
using System.Net.Sockets;
using Shell.Net;

namespace Network;

/// <summary>
/// An asynchronous TCP stream socket that reports through callbacks. Connect, send and receive complete on the
/// platform's socket threads. Failure callbacks get 0 when an operation could not start and −1 when it failed on
/// completion. After <see cref="Disconnect"/> the callbacks are cleared and late completions are ignored.
/// </summary>
public class SocketAdapter
{
    /// <summary>
    /// Largest gzip body content accepted (ten times the largest frame); larger content is treated as damaged. A few
    /// kilobytes of gzip can inflate to this much, and decoding multiplies it again, so it stays modest.
    /// </summary>
    public const int MaxInflatedLength = 4 * 1024 * 1024;

    public Callback? OnInitialized;
    public Callback? OnInitializeFailed;
    public Callback? OnConnected;
    public Callback? OnConnectFailed;
    public Callback? OnSent;
    public Callback? OnSendFailed;
    public Callback? OnReceived;
    public Callback? OnReceiveFailed;

    /// <summary>The peer closed the connection (a receive completed with no bytes); reported once, the loop ends.</summary>
    public Callback? OnClosed;

    /// <summary>Awaited before every read: the receiver's way to stop the reading while it cannot take more.</summary>
    public Func<Task>? WaitForRoom;

    private volatile Socket? mSocket;

    public void Initialize()
    {
        try
        {
            OnInitialized?.Invoke(null);
        }
        catch (Exception)
        {
            OnInitializeFailed?.Invoke(0);
        }
    }

    /// <summary>Resolves <paramref name="host"/> synchronously and connects to its first address in the background.</summary>
    public void Connect(string host, int port)
    {
        Socket socket;
        IPEndPoint endPoint;
        try
        {
            var previous = mSocket;
            mSocket = null;
            if (previous is { Connected: true }) previous.Close();
            var address = Dns.GetHostAddresses(host)[0];
            endPoint = new IPEndPoint(address, port);
            socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            mSocket = socket;
        }
        catch (Exception)
        {
            OnConnectFailed?.Invoke(0);
            return;
        }
        _ = ConnectAsync(socket, endPoint);
    }

    /// <summary>Sends bytes <paramref name="offset"/> … offset + len − 1 of <paramref name="buffer"/>, which must stay untouched until <see cref="OnSent"/>.</summary>
    public void Send(byte[] buffer, int offset, int len)
    {
        var socket = mSocket;
        if (socket is null || !socket.Connected)
        {
            OnSendFailed?.Invoke(0);
            return;
        }
        // Completion always comes from another thread, so a sender holding its lock never recurses through OnSent.
        _ = Task.Run(() => SendAllAsync(socket, buffer, offset, len));
    }

    /// <summary>Starts the receive loop: every chunk of at least one byte goes to <see cref="OnReceived"/>.</summary>
    public void Receive()
    {
        var socket = mSocket;
        if (socket is null)
        {
            OnReceiveFailed?.Invoke(0);
            return;
        }
        _ = ReceiveLoopAsync(new StateObject(socket));
    }

    public void Disconnect(bool shutdown)
    {
        OnInitialized = OnInitializeFailed = OnConnected = OnConnectFailed = null;
        OnSent = OnSendFailed = OnReceived = OnReceiveFailed = OnClosed = null;
        WaitForRoom = null;
        var socket = mSocket;
        mSocket = null;
        if (socket is null) return;
        try
        {
            if (shutdown && socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
            // already reset by the peer: closing is all that is left
        }
        socket.Close();
    }

    /// <summary>The inflated content of a gzip body.</summary>
    public static byte[] Decompress(byte[] buffer) => Zlib.Gunzip(buffer, MaxInflatedLength);

    private bool IsCurrent(Socket socket) => ReferenceEquals(socket, mSocket);

    private async Task ConnectAsync(Socket socket, IPEndPoint endPoint)
    {
        try
        {
            await socket.ConnectAsync(endPoint).ConfigureAwait(false);
        }
        catch (Exception)
        {
            if (IsCurrent(socket)) OnConnectFailed?.Invoke(-1);
            return;
        }
        if (IsCurrent(socket)) OnConnected?.Invoke(null);
    }

    private async Task SendAllAsync(Socket socket, byte[] buffer, int offset, int len)
    {
        try
        {
            for (var sent = 0; sent < len;)
                sent += await socket.SendAsync(buffer.AsMemory(offset + sent, len - sent), SocketFlags.None).ConfigureAwait(false);
        }
        catch (Exception)
        {
            if (IsCurrent(socket)) OnSendFailed?.Invoke(-1);
            return;
        }
        NetCounters.AddSocketSent(len);
        if (IsCurrent(socket)) OnSent?.Invoke(len);
    }

    private async Task ReceiveLoopAsync(StateObject state)
    {
        var socket = state.workSocket;
        while (IsCurrent(socket))
        {
            try
            {
                // until the receiver has room; what it parses meanwhile can fail like a received chunk
                while (WaitForRoom?.Invoke() is { IsCompleted: false } room)
                {
                    await room.ConfigureAwait(false);
                    if (!IsCurrent(socket)) return;
                }
            }
            catch (Exception)
            {
                EndReceiving(socket, OnReceiveFailed, -1);
                return;
            }
            ValueTask<int> pending;
            try
            {
                pending = socket.ReceiveAsync(state.buffer.AsMemory(), SocketFlags.None);
            }
            catch (Exception)
            {
                EndReceiving(socket, OnReceiveFailed, 0);
                return;
            }
            int count;
            try
            {
                count = await pending.ConfigureAwait(false);
                if (!IsCurrent(socket)) return;
                NetCounters.AddSocketReceived(count);
                if (count > 0) OnReceived?.Invoke(new SocketData(state.buffer, true, count));
            }
            catch (Exception)
            {
                // a failed completion, or a chunk the receiver could not take: the stream cannot go on
                EndReceiving(socket, OnReceiveFailed, -1);
                return;
            }
            if (count == 0)
            {
                EndReceiving(socket, OnClosed, 0);
                return;
            }
        }
    }

    // Reports the end of the stream, then closes the socket so the peer sees the connection go at once.
    private void EndReceiving(Socket socket, Callback? report, int code)
    {
        if (!IsCurrent(socket)) return;
        report?.Invoke(code);
        try
        {
            socket.Close();
        }
        catch (ObjectDisposedException)
        {
            // closed meanwhile
        }
    }
}

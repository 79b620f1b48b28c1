using System.Net;
using System.Net.Sockets;
using System.Text;
using Shell.Util;

namespace Network;

/// <summary>
/// The socket of the UDP channel: text datagrams out to one server address, numbered datagrams in on a receive
/// thread of its own. Only datagrams whose sender is the server address are taken; others are logged and dropped.
/// </summary>
/// <remarks>
/// <see cref="Start"/>, <see cref="Stop"/>, <see cref="PushMessage"/> and <see cref="RegisterProtocol"/> run on the
/// main thread; the listener's <see cref="IUDPListener.OnReceive"/> runs on the receive thread.
/// </remarks>
public sealed partial class UdpConnect
{
    /// <summary>Largest datagram taken; longer ones are logged and dropped.</summary>
    public const int MaxDatagramSize = 1024;

    /// <summary>Length of the command number that leads every received datagram (four ASCII digits).</summary>
    public const int CommandLength = 4;

    private static readonly TimeSpan mStopWait = TimeSpan.FromSeconds(2);

    private volatile Socket? socket;
    private IPEndPoint? ipEnd;
    private CSByteBuffer? mRecvBuffer;
    // one byte more than the limit: the kernel cuts a longer datagram silently, so a full array means it was longer
    private readonly byte[] recvData = new byte[MaxDatagramSize + 1];
    private byte[] sendData = new byte[MaxDatagramSize];
    private int recvLen;
    private Thread? connectThread;
    private string? mHost;
    private int mPort;
    private volatile UDPStatus mStatus = UDPStatus.Uninitialized;
    private readonly Dictionary<int, Type> mProtocols = new();
    private readonly IUDPListener mListener;

    public UdpConnect(IUDPListener listener) => mListener = listener;

    /// <summary>
    /// Opens the socket for <paramref name="host"/> (an IPv4 address, never a name) and starts receiving; then tells
    /// the listener it is connected. No datagram is sent. Already running for the same address: nothing; for
    /// another address: stops and starts again.
    /// </summary>
    /// <exception cref="FormatException"><paramref name="host"/> is not an IPv4 address.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="port"/> is not a port number.</exception>
    public void Start(string host, int port)
    {
        if (mStatus == UDPStatus.Connected)
        {
            if (host == mHost && port == mPort) return;
            Stop();
        }
        if (mStatus == UDPStatus.Uninitialized) Initialize(host, port);
        if (mStatus != UDPStatus.Initialized) return;
        Logger.Log("开始发送首次UDP消息进行连接!");
        var current = socket!;
        mStatus = UDPStatus.Connected;
        connectThread = new Thread(() => ReceiveLoop(current)) { IsBackground = true, Name = "UDP receive" };
        connectThread.Start();
        mListener.OnConnected();
    }

    /// <summary>Ends the receive thread, closes the socket and returns to <see cref="UDPStatus.Uninitialized"/>.</summary>
    public void Stop()
    {
        var closing = socket;
        var thread = connectThread;
        socket = null;
        connectThread = null;
        mStatus = UDPStatus.Uninitialized;
        // closing the socket is what ends a receive that is waiting for a datagram
        closing?.Close();
        if (thread is not null && thread != Thread.CurrentThread) thread.Join(mStopWait);
    }

    /// <summary>Sends the request text as ASCII bytes (the command number is not sent); not running: logged, nothing sent.</summary>
    public void PushMessage(UdpProtocol message)
    {
        var current = socket;
        if (current is null || mStatus != UDPStatus.Connected || ipEnd is null)
        {
            Logger.Log("UDP 未连接, 未发送: " + message.Cmd);
            return;
        }
        var text = message.Request ?? "";
        var count = Encoding.ASCII.GetByteCount(text);
        if (count > sendData.Length) sendData = new byte[count];
        Encoding.ASCII.GetBytes(text, 0, text.Length, sendData, 0);
        try
        {
            current.SendTo(sendData, 0, count, SocketFlags.None, ipEnd);
        }
        catch (SocketException e)
        {
            Logger.Log("UDP 发送失败: " + message.Cmd + " " + e.SocketErrorCode + " (" + count + " bytes)");
            return;
        }
        mListener.OnSend(message);
    }

    /// <summary>Keeps the protocol-buffers type of a command; the first registration wins. Received bodies stay raw.</summary>
    public void RegisterProtocol(int cmd, Type? type)
    {
        if (type is not null) mProtocols.TryAdd(cmd, type);
    }

    private void Initialize(string host, int port)
    {
        if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            throw new FormatException($"'{host}' is not an IPv4 address");
        var end = new IPEndPoint(address, port);
        var created = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            // bound before the first send, so the receive thread can wait for the server's datagrams at once
            created.Bind(new IPEndPoint(IPAddress.Any, 0));
        }
        catch
        {
            created.Dispose();
            throw;
        }
        mHost = host;
        mPort = port;
        ipEnd = end;
        mRecvBuffer = new CSByteBuffer(MaxDatagramSize);
        socket = created;
        mStatus = UDPStatus.Initialized;
    }
}

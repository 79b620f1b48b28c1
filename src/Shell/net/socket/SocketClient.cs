using System.Globalization;

namespace Network;

/// <summary>
/// The one framed TCP connection to the game server. Requests are framed and sent one at a time; the received
/// stream is split into frames whose bodies are decoded by their format code; every event is queued and
/// <see cref="Update"/> delivers at most one of them per call to the listener (see the queues' remarks).
/// </summary>
/// <remarks>
/// <see cref="Start"/>, <see cref="Stop"/>, <see cref="PushMessage"/> and <see cref="Update"/> run on the main
/// thread; completions run on socket threads. One re-entrant lock guards the queues, the buffers, the in-flight flag
/// and the wait time; <see cref="Update"/> holds it while calling the listener, which may send or stop from there.
/// </remarks>
public partial class SocketClient
{
    public const int PACKAGE_HEAD = unchecked((int)0x88301C24);
    public const int HEAD_LENGTH = 8;
    public const int MAX_SEND_BUFFER_SIZE = 51200;
    public const int MAX_RECV_BUFFER_SIZE = 409600;
    public const float MAX_CONNECT_WAIT_TIME = 30.0f;

    private SocketAdapter? mSocket;
    private string? mHost;
    private int mPort;
    private volatile ENetStatus mStatus = ENetStatus.Uninitialized;
    private readonly object mLocker = new();
    private float mConnectWaitTime;
    private bool mIsSending;
    private readonly CSByteBuffer mSendBuffer = new(MAX_SEND_BUFFER_SIZE);
    private readonly CSByteBuffer mRecvBuffer = new(MAX_RECV_BUFFER_SIZE);
    private readonly Queue<SocketProtocol> mSendQueue = new();
    private readonly Queue<SocketProtocol> mRecvQueue = new();
    private readonly Dictionary<string, Type> mProtocols = new(StringComparer.Ordinal);
    private readonly ISocketListener mListener;

    public SocketClient(ISocketListener listener) => mListener = listener;

    public ENetStatus Status => mStatus;

    /// <summary>Whether the frame failure being delivered was the reply of an awaited request.</summary>
    public bool LastFailureAwaited { get; private set; }

    /// <summary>Seconds of connecting after which the connect counts as timed out (−2).</summary>
    public float ConnectWaitLimit { get; set; } = MAX_CONNECT_WAIT_TIME;

    /// <summary>Connects unless already connecting or connected to the same address; another address reconnects.</summary>
    public void Start(string host, int port)
    {
        lock (mLocker)
        {
            if (mStatus is ENetStatus.Connecting or ENetStatus.Connected)
            {
                if (host == mHost && port == mPort) return;
                Stop();
            }
            mHost = host;
            mPort = port;
            if (mStatus == ENetStatus.Uninitialized)
            {
                var adapter = new SocketAdapter();
                Attach(adapter);
                mSocket = adapter;
                adapter.Initialize();
            }
            if (mStatus == ENetStatus.Initialized)
            {
                mConnectWaitTime = 0;
                mStatus = ENetStatus.Connecting;
                mSocket!.Connect(host, port);
            }
        }
    }

    public void Stop()
    {
        var adapter = mSocket;
        mSocket = null;
        adapter?.Disconnect(true);
        Clear();
        mStatus = ENetStatus.Uninitialized;
    }

    /// <summary>Empties both buffers and both queues; nothing is in flight afterwards.</summary>
    public void Clear()
    {
        lock (mLocker)
        {
            mSendBuffer.Clear();
            mRecvBuffer.Clear();
            mSendQueue.Clear();
            ClearQueues();
            mIsSending = false;
        }
    }

    /// <summary>Registers the protocol-buffers type of replies under "Dest-Cmd"; the first registration of a key wins.</summary>
    public void RegisterProtocol(string key, Type? type)
    {
        if (type is null) return;
        lock (mLocker) mProtocols.TryAdd(key, type);
    }

    /// <summary>Connect time-out check, then delivery of at most one queued event. Main thread, every frame.</summary>
    public void Update(float deltaTime)
    {
        lock (mLocker)
        {
            if (mStatus == ENetStatus.Connecting)
            {
                mConnectWaitTime += deltaTime;
                if (mConnectWaitTime > ConnectWaitLimit)
                {
                    mListener.OnLog("连接超时!!");
                    mListener.OnConnectFailed(-2);
                }
            }
            if (TryDequeue(out var record)) Dispatch(record);
        }
    }

    private void Dispatch(SocketProtocol record)
    {
        var code = record.Sn.ToString(CultureInfo.InvariantCulture);
        switch ((EReplyStatus)record.Status)
        {
            case EReplyStatus.InitializeFailed:
                mListener.OnLog("初始化失败!!");
                mListener.OnConnectFailed(record.Sn);
                break;
            case EReplyStatus.Connected:
                mListener.OnLog("连接成功...");
                mListener.OnConnected();
                break;
            case EReplyStatus.ConnectFailed:
                mListener.OnLog("连接失败!! error:" + code);
                mListener.OnConnectFailed(record.Sn);
                break;
            case EReplyStatus.Sent:
                mListener.OnSend(record);
                break;
            case EReplyStatus.SendFailed:
                mListener.OnLog("发送失败 error:" + code);
                mListener.OnDisconnected();
                break;
            case EReplyStatus.Received:
                mListener.OnReceive(record);
                break;
            case EReplyStatus.ReceiveFailed:
                mListener.OnLog("数据读取失败!! error:" + code);
                LastFailureAwaited = record.AwaitsReply;
                mListener.OnReceiveFailed(record.Sn);
                break;
            case EReplyStatus.Disconnected:
                mListener.OnLog("连接断开!! error:" + code);
                mListener.OnDisconnected();
                break;
        }
    }

    // Handlers ignore an adapter that has been replaced or stopped, even when its completion was already running.
    private void Attach(SocketAdapter adapter)
    {
        adapter.OnInitialized = _ => { if (adapter == mSocket) mStatus = ENetStatus.Initialized; };
        adapter.OnInitializeFailed = code => OnFailure(adapter, ENetStatus.Uninitialized, EReplyStatus.InitializeFailed, code);
        adapter.OnConnected = _ => OnConnected(adapter);
        adapter.OnConnectFailed = code => OnFailure(adapter, ENetStatus.ConnectFailed, EReplyStatus.ConnectFailed, code);
        adapter.OnSent = _ => OnSent(adapter);
        adapter.OnSendFailed = code => OnSendFailed(adapter, code);
        adapter.OnReceived = data => OnReceived(adapter, (SocketData)data!);
        // the receive loop has ended (failed, or the peer closed): the connection cannot go on
        adapter.OnReceiveFailed = code => OnStreamEnded(adapter, code);
        adapter.OnClosed = code => OnStreamEnded(adapter, code);
        adapter.WaitForRoom = WaitForRoom;
    }

    private void OnConnected(SocketAdapter adapter)
    {
        if (adapter != mSocket) return;
        mStatus = ENetStatus.Connected;
        OnEvent(adapter, EReplyStatus.Connected, 1);
        adapter.Receive();
        PushMessage(null);
    }

    private void OnFailure(SocketAdapter adapter, ENetStatus status, EReplyStatus reply, object? code)
    {
        if (adapter != mSocket) return;
        mStatus = status;
        OnEvent(adapter, reply, code);
    }

    private void OnEvent(SocketAdapter adapter, EReplyStatus status, object? code)
    {
        lock (mLocker)
        {
            if (adapter != mSocket) return;
            Enqueue(new SocketProtocol { Status = (int)status, Sn = code is int value ? value : 0 }, 0);
        }
    }

    // Reported as a disconnection behind what was received before it; requests are no longer sent.
    private void OnStreamEnded(SocketAdapter adapter, object? code)
    {
        lock (mLocker)
        {
            if (adapter != mSocket) return;
            mStatus = ENetStatus.Disconnected;
            OnEvent(adapter, EReplyStatus.Disconnected, code);
        }
    }
}

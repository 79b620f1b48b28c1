using Network;
using ScriptBinding;
using Shell.Core;
using Shell.Util;

namespace Shell.Net;

/// <summary>
/// The router between the game socket and everything that talks to the game server: numbers requests, remembers
/// their arguments until the reply, calls the native handlers of a reply's (module, action), forwards replies to
/// the scripts as their protocol table asks, keeps the waiting indicator in step and turns connection failures into
/// alerts that lead back to login.
/// </summary>
/// <remarks>
/// Main thread only. Socket events arrive through <see cref="Update"/>, which runs the listener operations under the
/// client's re-entrant lock, so handlers may send requests or stop the connection from inside a reply.
/// </remarks>
[ScriptExport]
public sealed partial class SocketManager : ISocketListener
{
    private static SocketManager? mInstance;

    private SocketClient? mSocketClient;
    private string? mHost;
    private int mPort;
    private int mSN;
    private bool mConnected;
    private readonly Dictionary<string, SocketCallback> mCallbackDelegates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ASObject?> mRequestArgs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> mConnectPolicy = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> mCallbackLua = new(StringComparer.Ordinal);
    private IDictionary<string, object?>? mLuaNetworks;
    private readonly ASObject mDefaultArg = new();
    private int mPausesAtWait;

    /// <summary>Script function called with (request key, arguments) after a request of a key in the protocol table.</summary>
    public IScriptFunction? onRequest;

    /// <summary>Script function called at the end of the frame with (sequence number, message key, payload, kind).</summary>
    public IScriptFunction? onMessage;

    /// <summary>Script function called without arguments whenever the router stops the client.</summary>
    public IScriptFunction? onStop;

    private SocketManager() => mSocketClient = new SocketClient(this);

    [ScriptMember]
    public static SocketManager GetInstance() => mInstance ??= new SocketManager();

    /// <summary>The socket's queued events, without creating a router; 0 when there is none.</summary>
    public static int QueuedEvents => mInstance?.mSocketClient?.QueuedEvents ?? 0;

    /// <summary>Destroys the router; the next <see cref="GetInstance"/> builds a fresh one with empty maps and sequence number 0.</summary>
    [ScriptMember]
    public static void DisposeInstance()
    {
        mInstance?.Destroy();
        mInstance = null;
    }

    [ScriptMember]
    public bool IsConnected => mConnected;

    /// <summary>The socket client, for looking at its queues; none after <see cref="Destroy"/>.</summary>
    internal SocketClient? Client => mSocketClient;

    [ScriptMember(Name = nameof(onRequest))]
    public LuaFunction? LuaOnRequest
    {
        get => LuaScriptFunction.Of(onRequest);
        set => onRequest = LuaScriptFunction.From(value);
    }

    [ScriptMember(Name = nameof(onMessage))]
    public LuaFunction? LuaOnMessage
    {
        get => LuaScriptFunction.Of(onMessage);
        set => onMessage = LuaScriptFunction.From(value);
    }

    [ScriptMember(Name = nameof(onStop))]
    public LuaFunction? LuaOnStop
    {
        get => LuaScriptFunction.Of(onStop);
        set => onStop = LuaScriptFunction.From(value);
    }

    /// <summary>Closes the connection (a dropped client would keep its socket open), then drops the client and every map.</summary>
    [ScriptMember]
    public void Destroy()
    {
        mSocketClient?.Stop();
        mSocketClient = null;
        mConnected = false;
        mCallbackDelegates.Clear();
        mRequestArgs.Clear();
        mConnectPolicy.Clear();
        mCallbackLua.Clear();
        mLuaNetworks = null;
    }

    [ScriptMember]
    public void Start(string host, int port)
    {
        Logger.Log(host + ":" + port + "   Connecting...");
        PlayerPrompts.Current.ShowWaiting(null);
        mHost = host;
        mPort = port;
        mSocketClient?.Start(host, port);
    }

    /// <summary>Connects again to the last address; nothing before the first <see cref="Start(string, int)"/>.</summary>
    [ScriptMember]
    public void Start()
    {
        if (!string.IsNullOrEmpty(mHost)) Start(mHost, mPort);
    }

    /// <summary>Stops the client and tells the scripts; with <paramref name="reconnect"/> it goes on as a disconnection.</summary>
    [ScriptMember]
    public void Stop(bool reconnect)
    {
        Logger.Log("Socket stop.");
        mConnected = false;
        mSocketClient?.Stop();
        onStop?.Call();
        if (reconnect) OnDisconnected();
    }

    [ScriptMember]
    public void Update(float deltaTime) => mSocketClient?.Update(deltaTime);

    /// <summary>Adds <paramref name="callback"/> to the handlers of the key; the indicator flag takes the new value.</summary>
    [ScriptMember]
    public void RegisterCallback(int dest, int cmd, SocketCallback callback, bool isShowConnecting)
    {
        var key = MessageKeys.Message(dest, cmd);
        mCallbackDelegates[key] = mCallbackDelegates.TryGetValue(key, out var existing) ? existing + callback : callback;
        mConnectPolicy[key] = isShowConnecting;
    }

    [ScriptMember]
    public void RemoveCallback(int dest, int cmd, SocketCallback callback)
    {
        var key = MessageKeys.Message(dest, cmd);
        if (!mCallbackDelegates.TryGetValue(key, out var existing)) return;
        // a script function handed in again is a new delegate: compare the function
        var rest = ScriptDelegates.RemoveLast(existing, callback);
        if (rest is null) mCallbackDelegates.Remove(key);
        else mCallbackDelegates[key] = rest;
    }

    /// <summary>Registers the protocol-buffers type of the key's replies; the first registration wins.</summary>
    [ScriptMember]
    public void RegisterProtocol(int dest, int cmd, Type type) => mSocketClient?.RegisterProtocol(MessageKeys.Message(dest, cmd), type);

    /// <summary>Sends a request; <paramref name="sn"/> 0 draws the next automatic sequence number.</summary>
    [ScriptMember]
    public void PushMessage(int dest, int cmd, ASObject? args, int sn)
    {
        args ??= mDefaultArg;
        if (sn == 0) sn = ++mSN;
        var key = MessageKeys.Message(dest, cmd);
        var awaitsReply = ExpectsReply(key);
        mSocketClient?.PushMessage(new SocketProtocol { Sn = sn, Dest = dest, Cmd = cmd, Time = 0, Request = AMFCoder.Encode(args), AwaitsReply = awaitsReply });
        mRequestArgs[MessageKeys.Request(sn, dest, cmd)] = args;
        if (onRequest is not null && mLuaNetworks is not null && mLuaNetworks.ContainsKey(key) && args.Count > 0)
            onRequest.Call(MessageKeys.Request(sn, dest, cmd), args);
        // while connecting, the connect wait shows; the connected event turns it into the request wait
        if (mConnected && awaitsReply) ShowRequestWaiting();
        Logger.Log("发送数据: " + dest + " - " + cmd + " - " + sn + "\nvalue:");
    }

    /// <summary>A script's request: its table (already converted to string keys) becomes the arguments object.</summary>
    [ScriptMember]
    public void LuaPushMessage(int sn, int dest, int cmd, IDictionary<string, object?>? table) =>
        PushMessage(dest, cmd, table is null ? null : table as ASObject ?? new ASObject(table), sn);

    /// <summary>Raw buffers are not sent on the game socket.</summary>
    [ScriptMember]
    public void SendMessage(ByteBuffer buffer) { }

    /// <summary>Shows the waiting indicator with the request time-out, which counts as a lost connection.</summary>
    public void ShowRequestWaiting()
    {
        mPausesAtWait = mSocketClient?.ReadingPauses ?? 0;
        PlayerPrompts.Current.ShowWaiting(OnRequestTimeout);
    }

    /// <summary>The connect overlay's time-out, for whichever router is current when it fires (also after a return to login).</summary>
    public static void StopCurrentForReconnect() => GetInstance().Stop(true);

    private bool ShowsIndicator(string key) => mConnectPolicy.TryGetValue(key, out var show) && show;

    /// <summary>
    /// Whether somebody waits for the reply of a request of this key: its indicator flag is set, a native handler
    /// is registered, or the scripts' table routes its replies to them. Such a request shows the waiting indicator
    /// with the request time-out until its reply is delivered.
    /// </summary>
    private bool ExpectsReply(string key) =>
        ShowsIndicator(key) || mCallbackDelegates.ContainsKey(key) || ScriptRoute(key) is [1 or 2, ..];

    private int[]? ScriptRoute(string key) => mLuaNetworks is not null && mLuaNetworks.ContainsKey(key) ? mCallbackLua.GetValueOrDefault(key) : null;

    // No reply while the indicator waited: the connection of whichever router is current is treated as lost.
    private static void OnRequestTimeout() => GetInstance().TimeOutRequests();

    // Unless the server kept the client busy meanwhile: received events still wait for delivery (one per frame),
    // or the queue filled up and reading paused, so the reply may be in the network behind them. Then the wait
    // starts again.
    private void TimeOutRequests()
    {
        if (mSocketClient is { AwaitingReplies: > 0 } client && (client.QueuedEvents > 0 || client.ReadingPauses != mPausesAtWait))
        {
            Logger.Log("request timeout deferred: " + client.QueuedEvents + " received events still to deliver");
            ShowRequestWaiting();
            return;
        }
        Stop(true);
    }

    // After a reply or a failed frame: the indicator goes once nothing awaited is left; while requests are still
    // open it stays, with its time-out running.
    private void SettleWaiting(bool answered, bool flagged)
    {
        if (mSocketClient is { AwaitingReplies: > 0 }) return;
        if (answered || flagged) PlayerPrompts.Current.HideWaiting();
    }
}

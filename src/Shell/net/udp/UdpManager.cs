using Network;
using ScriptBinding;
using Shell.Core;
using Shell.Util;

namespace Shell.Net;

/// <summary>
/// The scripts' UDP channel: sends text datagrams to one server address and routes received datagrams by command
/// number to the scripts and to native handlers, as the scripts' table of commands says.
/// </summary>
/// <remarks>
/// Main thread, except <see cref="OnReceive"/>: the client calls it on its receive thread, and it only posts the
/// datagram to the update manager's next delayed-call pass, where the script functions and handlers run.
/// </remarks>
[ScriptExport]
public sealed partial class UdpManager : IUDPListener
{
    private static UdpManager? mInstance;

    private UdpConnect? mUdpClient;
    private string? mHost;
    private int mPort;
    private bool mConnected;
    private readonly Dictionary<int, UdpCallback> mCallbackDelegates = new();
    private readonly Dictionary<int, int[]> mCallbackLua = new();
    private IDictionary<int, object?>? mLuaNetworks;
    // bumped by every stop: datagrams received before it are not delivered after it
    private int mSession;

    /// <summary>Script function called with (command, payload, kind): kind 2 with the body as a byte buffer, kind 1 with text.</summary>
    public IScriptFunction? onMessage;

    /// <summary>Script function called without arguments whenever the channel stops.</summary>
    public IScriptFunction? onStop;

    private UdpManager() => mUdpClient = new UdpConnect(this);

    [ScriptMember]
    public static UdpManager GetInstance() => mInstance ??= new UdpManager();

    /// <summary>Stops the client and drops the maps; the next <see cref="GetInstance"/> builds a fresh channel.</summary>
    [ScriptMember]
    public static void DisposeInstance()
    {
        mInstance?.Destroy();
        mInstance = null;
    }

    /// <summary>Whether the channel was started and not stopped since.</summary>
    public bool IsConnected => mConnected;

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

    /// <summary>Closes the socket, then drops the client and every map.</summary>
    [ScriptMember]
    public void Destroy()
    {
        mUdpClient?.Stop();
        mUdpClient = null;
        mConnected = false;
        mSession++;
        mCallbackDelegates.Clear();
        mCallbackLua.Clear();
        mLuaNetworks = null;
    }

    /// <summary>
    /// Starts receiving from <paramref name="host"/>:<paramref name="port"/>. The host must be an IPv4 address (no
    /// name lookup); anything else is logged and the channel is left stopped.
    /// </summary>
    [ScriptMember]
    public void Start(string host, int port)
    {
        Logger.Log("UDP ====>" + host + ":" + port + " Connecting...");
        mHost = host;
        mPort = port;
        try
        {
            mUdpClient?.Start(host, port);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or System.Net.Sockets.SocketException)
        {
            // a client that was running for another address has been stopped on the way
            mConnected = false;
            mSession++;
            Logger.Log("UDP 无法启动: " + host + ":" + port + " " + e.Message);
        }
    }

    /// <summary>Starts again with the last address; nothing before the first <see cref="Start(string, int)"/>.</summary>
    [ScriptMember]
    public void Start()
    {
        if (!string.IsNullOrEmpty(mHost)) Start(mHost, mPort);
    }

    /// <summary>Ends the receive thread and closes the socket (a later start opens a new one), then tells the scripts.</summary>
    [ScriptMember]
    public void Stop()
    {
        Logger.Log("UDP Socket stop.");
        mConnected = false;
        mUdpClient?.Stop();
        mSession++;
        onStop?.Call();
    }

    /// <summary>Adds <paramref name="callback"/> to the native handlers of <paramref name="cmd"/>.</summary>
    [ScriptMember]
    public void RegisterCallback(int cmd, UdpCallback callback) =>
        mCallbackDelegates[cmd] = mCallbackDelegates.TryGetValue(cmd, out var existing) ? existing + callback : callback;

    [ScriptMember]
    public void RemoveCallback(int cmd, UdpCallback callback)
    {
        if (!mCallbackDelegates.TryGetValue(cmd, out var existing)) return;
        // a script function handed in again is a new delegate: compare the function
        var rest = ScriptDelegates.RemoveLast(existing, callback);
        if (rest is null) mCallbackDelegates.Remove(cmd);
        else mCallbackDelegates[cmd] = rest;
    }

    /// <summary>Keeps the protocol-buffers type of a command with the client; the first registration wins.</summary>
    [ScriptMember]
    public void RegisterProtocol(int cmd, Type type) => mUdpClient?.RegisterProtocol(cmd, type);

    /// <summary>Sends <paramref name="args"/> as one ASCII datagram; <paramref name="cmd"/> is only logged.</summary>
    [ScriptMember]
    public void PushMessage(int cmd, string args)
    {
        mUdpClient?.PushMessage(new UdpProtocol { Cmd = cmd, Request = args });
        Logger.Log("发送数据: " + cmd + "  value:" + args);
    }

    [ScriptMember]
    public void LuaPushMessage(int cmd, string args) => PushMessage(cmd, args);

    [ScriptMember]
    public void OnConnected() => mConnected = true;

    [ScriptMember]
    public void OnDisconnected() => Stop();

    [ScriptMember]
    public void OnSend(UdpProtocol message) { }
}

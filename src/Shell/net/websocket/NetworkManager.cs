using Engine.Scene;
using Network;
using ScriptBinding;
using Shell.Script;
using Shell.Util;

namespace Shell.Net;

/// <summary>
/// The scripts' own binary channel: a websocket whose events are queued as <see cref="Protocal"/> codes and
/// delivered every frame, all of them in order, to the functions of the script table "network". Lives on the scene
/// object "NetworkManager", kept across scene loads.
/// </summary>
/// <remarks>
/// Main thread, except <see cref="AddEvent"/>, which the websocket calls on its own threads and which only appends
/// to the locked queue.
/// </remarks>
[ScriptExport]
public sealed class NetworkManager : Behaviour
{
    public const string ObjectName = "NetworkManager";

    private static NetworkManager? mInstance;

    private readonly Dictionary<int, Action<byte[]?>> mFuncs = new();
    private readonly Queue<KeyValuePair<int, byte[]?>> mEvents = new();
    private readonly object m_lockObject = new();
    private WebSocketClent? socket;
    private bool mIsInit;

    /// <summary>The manager, created with its scene object on first use (and again after that object was destroyed).</summary>
    [ScriptMember]
    public static NetworkManager GetInstance()
    {
        if (mInstance is { IsDestroyed: false } live) return live;
        var holder = new SceneObject(World.Current, ObjectName);
        holder.World.KeepAcrossLoads(holder);
        return mInstance = holder.AddComponent<NetworkManager>();
    }

    /// <summary>Binds the event codes to the script functions and creates the websocket client.</summary>
    [ScriptMember]
    public void Initialize()
    {
        mFuncs[Protocal.Connected] = _ => GameScripts.NetworkOnConnected();
        mFuncs[Protocal.Exception] = _ => GameScripts.NetworkOnException();
        mFuncs[Protocal.Disconnected] = _ => GameScripts.NetworkOnDisconnected();
        mFuncs[Protocal.Message] = GameScripts.NetworkOnMessage;
        mFuncs[Protocal.ConnectFailed] = _ => GameScripts.NetworkOnConnectFailed();
        socket ??= new WebSocketClent(AddEvent);
        mIsInit = true;
    }

    /// <summary>Opens "<paramref name="host"/>:<paramref name="port"/>" (the host carries the ws:// or wss:// scheme), initialising first when needed.</summary>
    [ScriptMember]
    public void Connect(string host, int port)
    {
        if (!mIsInit) Initialize();
        socket!.Connect(host, port);
    }

    [ScriptMember]
    public void Disconnect() => socket?.Close();

    /// <summary>Sends the buffer's bytes as one binary message; when not open logs "Socket is disconnect.".</summary>
    [ScriptMember]
    public void SendMessage(ByteBuffer buffer)
    {
        if (socket is null) Logger.Log("Socket is disconnect.");
        else socket.Send(buffer);
    }

    /// <summary>Whether the websocket is open.</summary>
    [ScriptMember]
    public bool IsConnected() => socket?.IsConnected() ?? false;

    /// <summary>Queues an event for the next delivery. Any thread.</summary>
    [ScriptMember]
    public void AddEvent(int flag, byte[]? data)
    {
        lock (m_lockObject) mEvents.Enqueue(new KeyValuePair<int, byte[]?>(flag, data));
    }

    /// <summary>Delivers every queued event, in order; 104 passes its bytes, other codes call without arguments.</summary>
    protected override void OnFrame()
    {
        KeyValuePair<int, byte[]?>[] due;
        lock (m_lockObject)
        {
            if (mEvents.Count == 0) return;
            due = mEvents.ToArray();
            mEvents.Clear();
        }
        foreach (var (code, data) in due) Dispatch(code, data);
    }

    private void Dispatch(int code, byte[]? data)
    {
        if (!mFuncs.TryGetValue(code, out var func))
        {
            Logger.Log("------找不到event.Key：" + code + "------");
            return;
        }
        try
        {
            func(code == Protocal.Message ? data : null);
        }
        catch (LuaScriptException e)
        {
            // one failing handler must not take the events queued behind it
            Logger.Log("NetworkManager: network event " + code + " failed: " + e.Message);
        }
    }

    /// <summary>Closes the websocket and forgets the bound functions.</summary>
    protected override void OnDestroy()
    {
        socket?.Close();
        socket = null;
        mFuncs.Clear();
        mIsInit = false;
        if (mInstance == this) mInstance = null;
    }
}

using System.Collections;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Routines;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Net;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// Carries events between the shell and the scripts: model notifications reach the script listeners at the end of
/// the frame, named events go to script listeners by key and to named observers. Registered under
/// "MessageManager" on the application object. Main thread only.
/// </summary>
[ScriptExport]
public sealed class MessageManager : Behaviour, IScriptNotificationSink, IScriptReplySink
{
    /// <summary>Script listeners are called only with up to this many values.</summary>
    public const int MaxListenerArguments = ScriptListenerTable.MaxListenerArguments;

    // scripts read the text with cjson: plain UTF-8, no HTML-safe escapes
    private static readonly JsonSerializerOptions mJson = new() { IncludeFields = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ScriptListenerTable mLuaEventTable = new();
    private readonly ObserverTable mObservers = new();

    /// <summary>Event name → [listener key, cut flag]; none until script start sets it.</summary>
    [ScriptMember]
    public Dictionary<string, int[]>? LuaMessageEvent { get; set; }

    [ScriptMember]
    public void AddObserver(string eventName, NotificationObserver observer) => mObservers.Add(eventName, observer);

    [ScriptMember]
    public void RemoveObserver(string eventName, NotificationObserver observer) => mObservers.Remove(eventName, observer);

    [ScriptMember]
    public void RemoveObserver(string eventName) => mObservers.Remove(eventName);

    [ScriptMember]
    public void RemoveAllObserver() => mObservers.Clear();

    [ScriptMember]
    public bool HasObserver(string eventName) => mObservers.Has(eventName);

    /// <summary>Calls the named observers with the first of <paramref name="args"/> (none when empty).</summary>
    [ScriptMember]
    public void NotifyAnObserver(string eventName, object?[]? args) =>
        mObservers.Notify(eventName, args is { Length: > 0 } ? args[0] : null);

    [ScriptMember]
    public void LuaAddListener(int eventType, LuaFunction lf) => mLuaEventTable.Add(eventType, lf);

    /// <summary>Removes the first registration equal to <paramref name="lf"/> and releases it.</summary>
    [ScriptMember]
    public void LuaRemoveListener(int eventType, LuaFunction lf) => mLuaEventTable.Remove(eventType, lf);

    /// <summary>To the script listeners of the name's key (when the name is mapped), then to the named observers.</summary>
    [ScriptMember]
    public void LuaBroadcast(string eventName, object?[]? args)
    {
        if (LuaMessageEvent is not null && LuaMessageEvent.TryGetValue(eventName, out var entry) && entry.Length > 0)
            mLuaEventTable.Broadcast(entry[0], args);
        NotifyAnObserver(eventName, args);
    }

    /// <summary>Whether <paramref name="name"/> is mapped with a cut flag of 1.</summary>
    [ScriptMember]
    public bool IsCutNotifyObserver(string name) =>
        LuaMessageEvent is not null && LuaMessageEvent.TryGetValue(name, out var entry) && entry.Length >= 2 && entry[1] == 1;

    /// <summary>Hands a model notification to the scripts at the end of this frame.</summary>
    [ScriptMember]
    public void LuaNotifyAnObserver(string name, object? data) => StartRoutine(NotifyAtEndOfFrame(name, data));

    /// <summary>Hands a protocol-buffers reply to the router's script handler at the end of the frame, as kind 2.</summary>
    [ScriptMember]
    public void LuaSocketProtobufSend(int sn, string key, object buffer) => SendToRouterScripts(sn, key, buffer, 2);

    /// <summary>Hands a JSON reply to the router's script handler at the end of the frame, as kind 1.</summary>
    [ScriptMember]
    public void LuaSocketJsonSend(int sn, string key, string json) => SendToRouterScripts(sn, key, json, 1);

    /// <summary>Hands a byte-buffer datagram body to the UDP channel's script handler at once, as kind 2.</summary>
    [ScriptMember]
    public void LuaSocketUDPProtobufSend(int cmd, object buffer) => UdpManager.GetInstance().onMessage?.Call(cmd, buffer, 2);

    /// <summary>Hands a JSON datagram payload to the UDP channel's script handler at once, as kind 1.</summary>
    [ScriptMember]
    public void LuaSocketUDPJsonSend(int cmd, string json) => UdpManager.GetInstance().onMessage?.Call(cmd, json, 1);

    /// <summary>Runs <paramref name="delivery"/> once at the end of this frame; dropped if this manager goes first.</summary>
    public void DeliverAtEndOfFrame(Action delivery) => StartRoutine(AtEndOfFrame(delivery));

    private void SendToRouterScripts(int sn, string key, object payload, int kind) =>
        DeliverAtEndOfFrame(() => SocketManager.GetInstance().onMessage?.Call(sn, key, payload, kind));

    private IEnumerator AtEndOfFrame(Action delivery)
    {
        yield return WaitEndOfFrame.Instance;
        if (!IsGoing) delivery();
    }

    /// <summary>
    /// Destroyed in this frame (a scene reload, the return to login): the engine destroys at the end of the frame,
    /// after these routines, so hand-offs still pending check this themselves and are dropped.
    /// </summary>
    private bool IsGoing => SceneObject.World.IsDestroyPending(this);

    /// <summary>Reads the scripts' "LuaMessageEvent" table: each value's elements as integers; the first entry of a name wins.</summary>
    public void SetLuaMessageEvent(LuaTable? table)
    {
        LuaMessageEvent = table is null ? null : ScriptMaps.ToKeyArrays(table);
    }

    /// <summary>Drops every named observer and releases every script listener (return to login).</summary>
    [ScriptMember]
    public void Dispose()
    {
        mObservers.Clear();
        mLuaEventTable.Clear();
    }

    protected override void OnDestroy() => Dispose();

    private IEnumerator NotifyAtEndOfFrame(string name, object? data)
    {
        yield return WaitEndOfFrame.Instance;
        if (IsGoing) yield break;
        if (!TryScriptArguments(data, out var args))
        {
            Logger.Log("StartNotify json decode error:" + name);
            yield break;
        }
        LuaBroadcast(name, args);
    }

    /// <summary>Plain values go as they are; anything else as its JSON text.</summary>
    internal static bool TryScriptArguments(object? data, out object?[] args)
    {
        switch (data)
        {
            case null: args = []; return true;
            case int or float or double or string or bool: args = [data]; return true;
        }
        try
        {
            args = [JsonSerializer.Serialize(data, data.GetType(), mJson)];
            return true;
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            args = [];
            return false;
        }
    }
}

using ScriptBinding;
using Shell.Core;

namespace Shell.Script;

/// <summary>
/// A static twin of the message manager's broadcast: script listeners by key, named observers, and a name → key map
/// without cut flags or end-of-frame hand-off. The shell itself sends nothing through it. Main thread only.
/// </summary>
[ScriptExport]
public static class LuaMessage
{
    // per thread: a script runtime belongs to the thread that made it (tests run several worlds at once)
    [ThreadStatic] private static ScriptListenerTable? tLuaEventTable;
    [ThreadStatic] private static ObserverTable? tObservers;
    [ThreadStatic] private static Dictionary<string, int>? tLuaMessageEvent;

    private static ScriptListenerTable mLuaEventTable => tLuaEventTable ??= new ScriptListenerTable();
    private static ObserverTable mObservers => tObservers ??= new ObserverTable();

    /// <summary>Event name → listener key; none until a script sets it.</summary>
    [ScriptMember]
    public static Dictionary<string, int>? LuaMessageEvent
    {
        get => tLuaMessageEvent;
        set => tLuaMessageEvent = value;
    }

    [ScriptMember]
    public static void AddObserver(string eventName, NotificationObserver observer) => mObservers.Add(eventName, observer);

    [ScriptMember]
    public static void RemoveObserver(string eventName, NotificationObserver observer) => mObservers.Remove(eventName, observer);

    [ScriptMember]
    public static void RemoveObserver(string eventName) => mObservers.Remove(eventName);

    [ScriptMember]
    public static void RemoveAllObserver() => mObservers.Clear();

    [ScriptMember]
    public static bool HasObserver(string eventName) => mObservers.Has(eventName);

    [ScriptMember]
    public static void NotifyAnObserver(string eventName, object?[]? args) =>
        mObservers.Notify(eventName, args is { Length: > 0 } ? args[0] : null);

    [ScriptMember]
    public static void LuaAddListener(int eventType, LuaFunction lf) => mLuaEventTable.Add(eventType, lf);

    [ScriptMember]
    public static void LuaRemoveListener(int eventType, LuaFunction lf) => mLuaEventTable.Remove(eventType, lf);

    /// <summary>To the script listeners of the name's key (when mapped), then to the named observers.</summary>
    [ScriptMember]
    public static void LuaBroadcast(string eventName, object?[]? args)
    {
        if (LuaMessageEvent is not null && LuaMessageEvent.TryGetValue(eventName, out var key)) mLuaEventTable.Broadcast(key, args);
        NotifyAnObserver(eventName, args);
    }

    /// <summary>Drops every observer, listener and the map; the script host calls this when it closes, since the
    /// listeners belong to its runtime.</summary>
    [ScriptMember]
    public static void Dispose()
    {
        mObservers.Clear();
        mLuaEventTable.Clear();
        LuaMessageEvent = null;
    }
}

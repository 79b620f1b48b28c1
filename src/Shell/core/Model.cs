using Engine.Scene;
using Shell.Util;

namespace Shell.Core;

/// <summary>
/// Base of the shell's models: regular observers combined per name, at most one one-shot observer per name, and
/// every notification also handed to the scripts through the message manager registered when the model was built.
/// Main thread only.
/// </summary>
public class Model : IModel
{
    private readonly ObserverTable mObservers = new();
    private readonly Dictionary<string, NotificationObserver> mOnceObservers = new(StringComparer.Ordinal);
    private IScriptNotificationSink? mMessageManager;

    public Model()
    {
        mMessageManager = ScriptManager.GetInstance().GetManager<object>(ManagerName.Message) as IScriptNotificationSink;
    }

    /// <summary>Appends <paramref name="observer"/> to the observers of <paramref name="name"/>; twice means called twice.</summary>
    public virtual void AddObserver(string name, NotificationObserver observer) => mObservers.Add(name, observer);

    /// <summary>Removes the last observer equal to <paramref name="observer"/> (same target and method).</summary>
    public virtual void RemoveObserver(string name, NotificationObserver observer) => mObservers.Remove(name, observer);

    public virtual void RemoveObserver(string name) => mObservers.Remove(name);

    /// <summary>Removes every regular observer; one-shot observers stay.</summary>
    public virtual void RemoveAllObserver() => mObservers.Clear();

    /// <summary>Stores the one-shot observer of <paramref name="name"/>; an existing one is kept and the attempt logged.</summary>
    public virtual void AddOnceObserver(string name, NotificationObserver observer)
    {
        if (!mOnceObservers.TryAdd(name, observer)) Logger.Log("Observer already add:" + name);
    }

    public virtual void RemoveOnceObserver(string name) => mOnceObservers.Remove(name);

    public virtual bool HasObserver(string name) => mObservers.Has(name);

    public virtual bool HasOnceObserver(string name) => mOnceObservers.ContainsKey(name);

    /// <summary>
    /// Calls the regular observers of <paramref name="name"/>, then its one-shot observer (which is then removed),
    /// unless the message manager cuts the name; then hands the notification to the scripts. An observer's error
    /// propagates and ends the notification.
    /// </summary>
    public virtual void NotifyAnObserver(string name, object? data)
    {
        var sink = LiveMessageManager;
        if (sink is null || !sink.IsCutNotifyObserver(name))
        {
            mObservers.Notify(name, data);
            if (mOnceObservers.TryGetValue(name, out var once))
            {
                once(data);
                mOnceObservers.Remove(name);
            }
        }
        sink?.LuaNotifyAnObserver(name, data);
    }

    /// <summary>Drops every observer and the message manager; the model is not used afterwards.</summary>
    public virtual void Destroy()
    {
        mObservers.Clear();
        mOnceObservers.Clear();
        mMessageManager = null;
    }

    private IScriptNotificationSink? LiveMessageManager =>
        mMessageManager is Component component && !Component.IsAlive(component) ? null : mMessageManager;
}

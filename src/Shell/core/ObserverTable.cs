using ScriptBinding;

namespace Shell.Core;

/// <summary>Named observers, combined per name in the order added. Main thread only.</summary>
public sealed class ObserverTable
{
    private readonly Dictionary<string, NotificationObserver> mObservers = new(StringComparer.Ordinal);

    /// <summary>Appends <paramref name="observer"/> to the observers of <paramref name="name"/>; twice means called twice.</summary>
    public void Add(string name, NotificationObserver observer) =>
        mObservers[name] = mObservers.TryGetValue(name, out var existing) ? existing + observer : observer;

    /// <summary>
    /// Removes the last observer equal to <paramref name="observer"/> (same target and method, or the same script
    /// function handed in again); drops the name when none is left.
    /// </summary>
    public void Remove(string name, NotificationObserver observer)
    {
        if (!mObservers.TryGetValue(name, out var existing)) return;
        var rest = ScriptDelegates.RemoveLast(existing, observer);
        if (rest is null) mObservers.Remove(name);
        else mObservers[name] = rest;
    }

    public void Remove(string name) => mObservers.Remove(name);

    public void Clear() => mObservers.Clear();

    public bool Has(string name) => mObservers.ContainsKey(name);

    /// <summary>Calls the observers of <paramref name="name"/>, if any; an observer's error propagates.</summary>
    public void Notify(string name, object? data)
    {
        if (mObservers.TryGetValue(name, out var observers)) observers(data);
    }
}

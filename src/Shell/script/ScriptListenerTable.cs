using ScriptBinding;

namespace Shell.Script;

/// <summary>Script listener functions by integer event key; one key may hold the same function more than once.</summary>
public sealed class ScriptListenerTable
{
    /// <summary>Script listeners are called only with up to this many values.</summary>
    public const int MaxListenerArguments = 5;

    private readonly Dictionary<int, List<LuaFunction>> mListeners = new();

    public void Add(int key, LuaFunction listener)
    {
        if (!mListeners.TryGetValue(key, out var list)) mListeners[key] = list = new List<LuaFunction>();
        list.Add(listener);
    }

    /// <summary>Removes and releases the first registration equal to <paramref name="listener"/>; the argument is released too.</summary>
    public void Remove(int key, LuaFunction listener)
    {
        using (listener)
        {
            if (!mListeners.TryGetValue(key, out var list)) return;
            var index = list.IndexOf(listener);
            if (index < 0) return;
            list[index].Dispose();
            list.RemoveAt(index);
        }
    }

    /// <summary>Calls every listener of <paramref name="key"/> with the values as arguments; more than five values call none.</summary>
    public void Broadcast(int key, object?[]? args)
    {
        if (!mListeners.TryGetValue(key, out var list)) return;
        var values = args ?? [];
        if (values.Length > MaxListenerArguments) return;
        // the length is read before each step: a listener added during the walk is called in it
        for (var i = 0; i < list.Count; i++) list[i].Call(values);
    }

    /// <summary>Releases every listener.</summary>
    public void Clear()
    {
        foreach (var list in mListeners.Values)
        {
            foreach (var f in list) f.Dispose();
        }
        mListeners.Clear();
    }
}

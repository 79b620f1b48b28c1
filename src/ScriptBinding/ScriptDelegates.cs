using System.Collections.Concurrent;

namespace ScriptBinding;

/// <summary>
/// Factories that make a C# delegate of a given type from a Lua function, so a script function can be passed where
/// a callback type is expected. Generated glue registers one per delegate type it meets; the delegate keeps the
/// function reference until the delegate itself is collected.
/// </summary>
public static class ScriptDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> mFactories = new();

    public static void Register<T>(Func<LuaFunction, T> factory) where T : Delegate =>
        mFactories[typeof(T)] = f => factory(f);

    /// <summary>Every delegate type a script function can become, as registered so far.</summary>
    public static IReadOnlyCollection<Type> Types => mFactories.Keys.ToArray();

    public static Func<LuaFunction, Delegate>? Find(Type delegateType) =>
        mFactories.TryGetValue(delegateType, out var f) ? f : null;

    /// <summary>
    /// Whether two delegates stand for the same callback: equal delegates, or wraps of the same script function
    /// (the same Lua value) into the same delegate type.
    /// </summary>
    public static bool SameCallback(Delegate? a, Delegate? b) =>
        a is not null && b is not null && (a.Equals(b) ||
            (a.GetType() == b.GetType() && a.Target is ScriptCallback x && b.Target is ScriptCallback y && x.Function.Equals(y.Function)));

    /// <summary>
    /// <paramref name="combined"/> without its last callback that is the <see cref="SameCallback"/> as
    /// <paramref name="callback"/> (unchanged when there is none); none when nothing is left.
    /// </summary>
    public static T? RemoveLast<T>(T combined, T callback) where T : Delegate
    {
        var added = combined.GetInvocationList();
        var last = Array.FindLastIndex(added, d => SameCallback(d, callback));
        if (last < 0) return combined;
        return (T?)Delegate.Combine([.. added[..last], .. added[(last + 1)..]]);
    }

    /// <summary>A <typeparamref name="T"/> that calls <paramref name="function"/>; fails when no factory is registered.</summary>
    public static T Create<T>(LuaFunction function) where T : Delegate =>
        (T)(Find(typeof(T)) ?? throw new InvalidOperationException($"No delegate factory for {typeof(T).Name}."))(function);
}

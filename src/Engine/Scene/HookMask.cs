/*
 * Works out once per behaviour type which per-frame hooks it overrides. World stores the mask when
 * a behaviour is added and later uses it to pick the hook lists the behaviour joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>Which per-frame hooks a behaviour type overrides, so the dispatcher only visits behaviours that do work.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    FixedStep = 4,
}

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> mMasks = new();

    public static HookMask For(Type type) => mMasks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Behaviour.OnLateFrame))) mask |= HookMask.LateFrame;
        if (Overrides(type, nameof(Behaviour.OnFixedStep))) mask |= HookMask.FixedStep;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // The lookup yields the most derived parameterless declaration, so an override inherited
        // from an intermediate base class counts as well.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

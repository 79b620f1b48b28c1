using Engine.Scene;
using ScriptBinding;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// Tells the scripts when its scene object starts and when it is destroyed, handing both calls its <see cref="data"/>.
/// A failing script callback is logged. Main thread only.
/// </summary>
[ScriptExport]
public sealed class LuaListener : Behaviour
{
    [ScriptMember] public LuaFunction? onStart;
    [ScriptMember] public LuaFunction? onDestroy;
    [ScriptMember] public object? data;

    /// <summary>The listener of <paramref name="go"/>, added when it has none.</summary>
    [ScriptMember]
    public static LuaListener Get(SceneObject go) => go.GetComponent<LuaListener>() ?? go.AddComponent<LuaListener>();

    [ScriptMember]
    public static LuaListener Get(Transform transform) => Get(transform.SceneObject);

    [ScriptMember]
    public static LuaListener Get(Component component) => Get(component.SceneObject);

    [ScriptMember]
    public static LuaListener GetSceneObject(SceneObject go) => Get(go);

    [ScriptMember]
    public static LuaListener Get(SceneObject go, object? data) => With(Get(go), data);

    [ScriptMember]
    public static LuaListener Get(Transform transform, object? data) => With(Get(transform), data);

    [ScriptMember]
    public static LuaListener Get(Component component, object? data) => With(Get(component), data);

    private static LuaListener With(LuaListener listener, object? data)
    {
        listener.data = data;
        return listener;
    }

    protected override void OnStart() => Call(onStart, "onStart");

    protected override void OnDestroy()
    {
        Call(onDestroy, "onDestroy");
        onStart?.Dispose();
        onDestroy?.Dispose();
        onStart = onDestroy = null;
        data = null;
    }

    private void Call(LuaFunction? function, string what)
    {
        if (function is null || function.IsReleased) return;
        try
        {
            function.Call(data);
        }
        // the script host may have closed before the object went
        catch (Exception e) when (e is LuaScriptException or ObjectDisposedException)
        {
            ScriptErrors.Report("LuaListener " + what + " of '" + SceneObject.Name + "'", e);
        }
    }
}

using ScriptBinding;
using Shell.Util;

namespace Shell.Ui;

/// <summary>Calls from the animation bridges into script functions: a failing function is logged, never thrown on.</summary>
internal static class ScriptCall
{
    /// <summary>Calls <paramref name="function"/> when it is set and alive.</summary>
    public static void Try(LuaFunction? function, Engine.Scene.Component owner, string what, params object?[] args)
    {
        if (function is null || function.IsReleased) return;
        try
        {
            function.Call(args);
        }
        // the script host may have closed before the object went
        catch (Exception e) when (e is LuaScriptException or ObjectDisposedException)
        {
            Shell.Script.ScriptErrors.Report(owner.GetType().Name + " " + what + " of '" + owner.SceneObject.Name + "'", e);
        }
    }

    /// <summary>Releases each reference that is set.</summary>
    public static void Release(params LuaFunction?[] functions)
    {
        foreach (var f in functions) f?.Dispose();
    }
}

using ScriptBinding;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// Errors the shell catches per item and logs so the rest goes on (a click handler, a timer, an animation callback).
/// A development run also shows them in the window through <see cref="Shown"/>, with the script traceback.
/// </summary>
public static class ScriptErrors
{
    /// <summary>Where caught errors are shown besides the log; none outside development runs.</summary>
    public static Action<string>? Shown { get; set; }

    /// <summary>Logs "<paramref name="what"/> failed: message" and shows it with the script traceback.</summary>
    public static void Report(string what, Exception e)
    {
        Logger.Log(what + " failed: " + e.Message);
        Show(what, e);
    }

    /// <summary>Only shows the failure (for callers that log it their own way).</summary>
    public static void Show(string what, Exception e) =>
        Shown?.Invoke(what + " failed: " + e.Message + (e is LuaScriptException { ScriptTraceback.Length: > 0 } s ? "\n" + s.ScriptTraceback : ""));
}

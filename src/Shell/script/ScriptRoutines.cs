using System.Collections;
using Engine.Routines;
using Engine.Scene;
using ScriptBinding;

namespace Shell.Script;

/// <summary>
/// Runs the scripts' frame-resumed routines on the script host's component: the script side
/// (<c>coroutine.start</c>, <c>wait</c>, <c>step</c>, <c>waitforendofframe</c>, <c>stop</c>) hands each wait here as a
/// function that resumes the routine. Main thread only.
/// </summary>
internal static class ScriptRoutines
{
    private const string Source = "Shell.Script.routines.lua";

    /// <summary>Installs the script side in <paramref name="lua"/> with <paramref name="runner"/> as its runner.</summary>
    public static void Install(LuaState lua, LuaManager runner)
    {
        using var stream = typeof(ScriptRoutines).Assembly.GetManifestResourceStream(Source)
            ?? throw new InvalidOperationException("Missing resource " + Source);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        using var chunk = lua.Load(buffer.ToArray(), "@routines.lua");
        chunk.Call(runner);
    }

    public static IEnumerator AfterFrames(int frames, LuaFunction resume)
    {
        for (var i = 0; i < Math.Max(1, frames); i++) yield return null;
        Resume(resume);
    }

    public static IEnumerator AfterSeconds(float seconds, LuaFunction resume)
    {
        yield return new WaitSeconds(seconds);
        Resume(resume);
    }

    public static IEnumerator AtEndOfFrame(LuaFunction resume)
    {
        yield return WaitEndOfFrame.Instance;
        Resume(resume);
    }

    private static void Resume(LuaFunction resume)
    {
        using (resume)
        {
            // the host may have closed while the routine waited
            if (!resume.State.IsClosed) resume.Invoke();
        }
    }
}

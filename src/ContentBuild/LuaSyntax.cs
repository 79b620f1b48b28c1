using ScriptBinding;

namespace ContentBuild;

/// <summary>
/// Compiles scripts without running them, so a script that cannot load is a build problem and never reaches a
/// client (a running one keeps its previous scripts). One interpreter for the whole build; main thread only.
/// </summary>
internal static class LuaSyntax
{
    private static LuaState? mState;

    /// <summary>The interpreter's message ("ui/Login.lua:3: '=' expected near 'x'"), or none when the script compiles.</summary>
    public static string? Check(ReadOnlySpan<byte> code, string path)
    {
        mState ??= new LuaState();
        try
        {
            using var chunk = mState.Load(code, "@" + path);
            return null;
        }
        catch (LuaScriptException e)
        {
            return e.Message;
        }
    }
}

using Engine.Assets;
using ScriptBinding;
using Shell.Core;

namespace Shell.Util;

/// <summary>General operations shared by the shell and the scripts.</summary>
public sealed partial class Util
{
    /// <summary>
    /// Calls the script function <paramref name="func"/> of the global table <paramref name="module"/>.
    /// Without a script host, or when the function does not exist, nothing is called and none is returned.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        ScriptManager.ScriptHost?.CallFunction(module + "." + func, args);

    /// <summary>The script function <paramref name="func"/> of the global table <paramref name="module"/>, which the caller releases; none without a script host or function.</summary>
    public static LuaFunction? GetMethod(string module, string func) =>
        ScriptManager.ScriptHost?.GetFunction(module + "." + func);

    /// <summary>Collects the managed heap, unloads assets nothing references, then collects the script heap.</summary>
    public static void ClearMemory()
    {
        AssetMemory.UnloadUnusedAssets();
        ScriptManager.ScriptHost?.LuaGC();
    }
}

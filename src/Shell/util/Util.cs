using Shell.Core;

namespace Shell.Util;

/// <summary>General operations shared by the shell and the scripts.</summary>
public static partial class Util
{
    /// <summary>
    /// Calls the script function <paramref name="func"/> of the global table <paramref name="module"/>.
    /// Without a script host, or when the function does not exist, nothing is called and none is returned.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        ScriptManager.ScriptHost?.CallFunction(module + "." + func, args);
}

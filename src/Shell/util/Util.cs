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

    // Typed forms for up to four arguments: through the script host they look the function up by cached names and
    // push numbers, strings and booleans without allocating.

    public static object?[]? CallMethod(string module, string func) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.CallMethod(module, func) : ScriptManager.ScriptHost?.CallFunction(module + "." + func);

    public static object?[]? CallMethod<T1>(string module, string func, T1 a1) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.CallMethod(module, func, a1) : ScriptManager.ScriptHost?.CallFunction(module + "." + func, a1);

    public static object?[]? CallMethod<T1, T2>(string module, string func, T1 a1, T2 a2) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.CallMethod(module, func, a1, a2) : ScriptManager.ScriptHost?.CallFunction(module + "." + func, a1, a2);

    public static object?[]? CallMethod<T1, T2, T3>(string module, string func, T1 a1, T2 a2, T3 a3) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.CallMethod(module, func, a1, a2, a3) : ScriptManager.ScriptHost?.CallFunction(module + "." + func, a1, a2, a3);

    public static object?[]? CallMethod<T1, T2, T3, T4>(string module, string func, T1 a1, T2 a2, T3 a3, T4 a4) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.CallMethod(module, func, a1, a2, a3, a4) : ScriptManager.ScriptHost?.CallFunction(module + "." + func, a1, a2, a3, a4);

    /// <summary>
    /// Calls the script function <paramref name="func"/> of the global table <paramref name="module"/> and reads its
    /// first result as <typeparamref name="TResult"/>; through the script host without an array or a box. False, with
    /// the default, without a script host or function. Nothing or nil gives the default; a value of another kind raises
    /// <see cref="LuaScriptException"/>.
    /// </summary>
    public static bool TryCallMethod<TResult>(string module, string func, out TResult? result) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.TryCallMethod(module, func, out result) : FirstResult(module, func, out result);

    public static bool TryCallMethod<T1, TResult>(string module, string func, T1 a1, out TResult? result) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.TryCallMethod(module, func, a1, out result) : FirstResult(module, func, out result, a1);

    public static bool TryCallMethod<T1, T2, TResult>(string module, string func, T1 a1, T2 a2, out TResult? result) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.TryCallMethod(module, func, a1, a2, out result) : FirstResult(module, func, out result, a1, a2);

    public static bool TryCallMethod<T1, T2, T3, TResult>(string module, string func, T1 a1, T2 a2, T3 a3, out TResult? result) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.TryCallMethod(module, func, a1, a2, a3, out result) : FirstResult(module, func, out result, a1, a2, a3);

    public static bool TryCallMethod<T1, T2, T3, T4, TResult>(string module, string func, T1 a1, T2 a2, T3 a3, T4 a4, out TResult? result) =>
        ScriptManager.LuaScriptHost is { } lua ? lua.TryCallMethod(module, func, a1, a2, a3, a4, out result) : FirstResult(module, func, out result, a1, a2, a3, a4);

    // another host's converted results: the first, when it is a TResult
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool FirstResult<TResult>(string module, string func, out TResult? result, params object?[] args)
    {
        result = default;
        var results = ScriptManager.ScriptHost?.CallFunction(module + "." + func, args);
        if (results is null) return false;
        switch (results is [var first, ..] ? first : null)
        {
            case null: return true;
            case TResult typed: result = typed; return true;
            case var other: throw new LuaScriptException($"{module}.{func} returned {other.GetType().Name} where {typeof(TResult).Name} was expected", null, 2);
        }
    }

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

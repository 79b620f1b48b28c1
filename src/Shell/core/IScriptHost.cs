using ScriptBinding;

namespace Shell.Core;

/// <summary>What the shell needs of the script host to reach a script function by its dotted name.</summary>
public interface IScriptHost
{
    /// <summary>Calls the global function at <paramref name="dottedName"/>; none when it does not exist.</summary>
    object?[]? CallFunction(string dottedName, params object?[] args);

    /// <summary>The function at <paramref name="dottedName"/>, which the caller releases; none when missing.</summary>
    LuaFunction? GetFunction(string dottedName) => null;

    /// <summary>A full collection of the script heap.</summary>
    void LuaGC() { }
}

namespace Shell.Core;

/// <summary>What the shell needs of the script host to call a script function by its dotted name.</summary>
public interface IScriptHost
{
    /// <summary>Calls the global function at <paramref name="dottedName"/>; none when it does not exist.</summary>
    object?[]? CallFunction(string dottedName, params object?[] args);
}

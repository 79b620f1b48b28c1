namespace Shell.Core;

/// <summary>A script function the shell holds and calls later (router callbacks, SDK handlers). Main thread.</summary>
public interface IScriptFunction
{
    /// <summary>Calls the function; a script error surfaces to the caller.</summary>
    void Call(params object?[] args);
}

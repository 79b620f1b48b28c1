using ScriptBinding;

namespace Shell.Core;

/// <summary>A script function handed over by the scripts, held by the shell as an <see cref="IScriptFunction"/>. Main thread.</summary>
public sealed class LuaScriptFunction(LuaFunction function) : IScriptFunction
{
    public LuaFunction Function { get; } = function;

    public void Call(params object?[] args) => Function.Call(args);

    /// <summary>None for none, so scripts can clear a callback by assigning nil.</summary>
    public static IScriptFunction? From(LuaFunction? function) => function is null ? null : new LuaScriptFunction(function);

    /// <summary>The script function behind <paramref name="function"/>, when it came from the scripts.</summary>
    public static LuaFunction? Of(IScriptFunction? function) => (function as LuaScriptFunction)?.Function;
}

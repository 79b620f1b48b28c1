namespace ScriptBinding;

/// <summary>
/// The target of a delegate made from a script function. Each conversion makes a new delegate, so code that removes
/// a callback the scripts hand in again compares the functions (see <see cref="ScriptDelegates.SameCallback"/>).
/// </summary>
public abstract class ScriptCallback(LuaFunction function)
{
    public LuaFunction Function { get; } = function;
}

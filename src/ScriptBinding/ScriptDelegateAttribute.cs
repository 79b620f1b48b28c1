namespace ScriptBinding;

/// <summary>
/// Asks the generator for a delegate factory of <see cref="DelegateType"/> even when no exported member uses it, so
/// that a script function converts to it wherever that delegate type is expected.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptDelegateAttribute(Type delegateType) : Attribute
{
    public Type DelegateType { get; } = delegateType;
}

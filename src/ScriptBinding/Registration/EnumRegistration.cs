namespace ScriptBinding.Registration;

/// <summary>An exported enumeration: a read-only global table of its names and numeric values.</summary>
public sealed class EnumRegistration(string name, IReadOnlyList<(string Name, double Value)> values)
{
    public string Name { get; } = name;
    public IReadOnlyList<(string Name, double Value)> Values { get; } = values;
}

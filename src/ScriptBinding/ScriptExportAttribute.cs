namespace ScriptBinding;

/// <summary>
/// Exports a class or enumeration to scripts: the binding generator writes its glue. A class becomes a global table
/// of its name with its static members; its instances carry its instance members. Only members marked
/// <see cref="ScriptMemberAttribute"/> are exported unless <see cref="AllMembers"/> is set.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Enum, Inherited = false)]
public sealed class ScriptExportAttribute : Attribute
{
    /// <summary>The script name; the type's name when unset.</summary>
    public string? Name { get; set; }

    /// <summary>Scripts may create instances with the public constructors (<c>Name.New(...)</c> or <c>Name(...)</c>).</summary>
    public bool Constructible { get; set; }

    /// <summary>Exports every public member declared by the type except those marked <see cref="ScriptIgnoreAttribute"/>.</summary>
    public bool AllMembers { get; set; }
}

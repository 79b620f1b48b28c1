namespace ScriptBinding;

/// <summary>
/// Exports a type of another assembly (one that must not depend on the binding) as if it carried
/// <see cref="ScriptExportAttribute"/>: the glue is generated into the assembly holding this attribute. Only public
/// members can be exported; <see cref="Members"/> names them (overloads share a name), or <see cref="AllMembers"/>
/// takes every public one the type declares. Members inherited from base types that are not exported themselves are
/// found by name too.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptExportTypeAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;

    /// <summary>The script name; the type's name when unset.</summary>
    public string? Name { get; set; }

    /// <summary>Scripts may create instances with the public constructors.</summary>
    public bool Constructible { get; set; }

    /// <summary>Exports every public member declared by the type.</summary>
    public bool AllMembers { get; set; }

    /// <summary>The C# names of the exported members; a name that matches no public member is a build error (SB0003).</summary>
    public string[]? Members { get; set; }
}

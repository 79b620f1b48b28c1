namespace ScriptBinding;

/// <summary>Exports a member of a <see cref="ScriptExportAttribute"/> class, optionally renamed or with narrower rights.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor, Inherited = false)]
public sealed class ScriptMemberAttribute : Attribute
{
    public ScriptMemberAttribute() { }

    public ScriptMemberAttribute(ScriptAccess access) => Access = access;

    /// <summary>The script name; the member's name when unset.</summary>
    public string? Name { get; set; }

    /// <summary>Rights of a field or property; by default what its accessors allow.</summary>
    public ScriptAccess Access { get; set; }
}

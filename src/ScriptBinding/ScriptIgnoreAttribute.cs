namespace ScriptBinding;

/// <summary>Keeps a member (or enumeration value) out of the script glue of an <see cref="ScriptExportAttribute.AllMembers"/> export.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor, Inherited = false)]
public sealed class ScriptIgnoreAttribute : Attribute;

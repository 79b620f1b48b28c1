namespace ScriptBinding.Tests.Fixtures;

/// <summary>A string-keyed record like the shell's server objects, built from script tables through a converter.</summary>
public sealed class ServerRecord : Dictionary<string, object?>
{
    public string TypeName { get; set; } = "";
}

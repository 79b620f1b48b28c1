namespace ScriptBinding;

/// <summary>What scripts may do with an exported field or property.</summary>
public enum ScriptAccess
{
    /// <summary>Whatever the member allows: read when it can be read, write when it can be written.</summary>
    Default,
    /// <summary>Read only: a write raises a script error.</summary>
    ReadOnly,
    /// <summary>Write only: a read raises a script error.</summary>
    WriteOnly,
}

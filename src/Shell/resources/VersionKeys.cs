namespace Shell.Resources;

/// <summary>The stored preferences of the resource update.</summary>
public static class VersionKeys
{
    /// <summary>1 while the player works with the smaller main set.</summary>
    public const string IsNewer = "isNewer";
    public const string IsCheckFullRes = "isCheckFullRes";
    /// <summary>Version of the main set on disk.</summary>
    public const string MainResVersion = "mainResVersion";
    /// <summary>Version of the full set on disk.</summary>
    public const string ResVersion = "resVersion";
}

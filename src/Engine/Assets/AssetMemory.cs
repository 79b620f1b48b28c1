namespace Engine.Assets;

/// <summary>Frees what no one references any more. Main thread only.</summary>
public static class AssetMemory
{
    private static readonly List<AssetBundle> mOpen = new();

    /// <summary>The bundles open now, in opening order.</summary>
    public static IReadOnlyList<AssetBundle> OpenBundles => mOpen;

    internal static void Track(AssetBundle bundle) => mOpen.Add(bundle);

    internal static void Untrack(AssetBundle bundle) => mOpen.Remove(bundle);

    /// <summary>
    /// Collects unreferenced loaded assets (they are only weakly cached by their bundles) and forgets their cache
    /// slots; returns how many were freed.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return mOpen.Sum(b => b.PruneCollected());
    }
}

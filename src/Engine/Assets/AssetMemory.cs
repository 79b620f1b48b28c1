namespace Engine.Assets;

/// <summary>Frees what no one references any more. The list of open bundles is locked, since each world's
/// main thread opens its own (tests run several worlds at once).</summary>
public static class AssetMemory
{
    private static readonly List<AssetBundle> mOpen = new();

    /// <summary>A copy of the bundles open now, in opening order.</summary>
    public static IReadOnlyList<AssetBundle> OpenBundles
    {
        get { lock (mOpen) return mOpen.ToArray(); }
    }

    internal static void Track(AssetBundle bundle)
    {
        lock (mOpen) mOpen.Add(bundle);
    }

    internal static void Untrack(AssetBundle bundle)
    {
        lock (mOpen) mOpen.Remove(bundle);
    }

    /// <summary>
    /// Collects unreferenced loaded assets (they are only weakly cached by their bundles) and forgets their cache
    /// slots; returns how many were freed.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return OpenBundles.Sum(b => b.PruneCollected());
    }
}

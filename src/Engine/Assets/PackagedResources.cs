using Engine.Platform;

namespace Engine.Assets;

/// <summary>
/// The resources built into the application: one bundle, "Resources/packaged.bundle" in the application folder,
/// whose assets are loaded by their path without extension ("Modules/Download/DownloadModule",
/// "Texture/loading_1"). Opened on first use and kept open. Main thread only.
/// </summary>
public sealed class PackagedResources(string bundlePath)
{
    public const string RelativePath = "Resources/packaged.bundle";

    private AssetBundle? mBundle;
    private bool mTried;

    public PackagedResources(AppFacts facts) : this(Path.Combine(facts.DataPath, RelativePath)) { }

    public string BundlePath { get; } = bundlePath;

    /// <summary>The asset at <paramref name="path"/>; none when the packaged bundle or the asset is missing.</summary>
    public T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    public Asset? Load(string path, Type type)
    {
        if (!mTried)
        {
            mTried = true;
            mBundle = AssetBundle.LoadFromFile(BundlePath);
        }
        return mBundle?.LoadAsset(path, type);
    }

    /// <summary>Closes the packaged bundle; the next load opens it again.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        mBundle?.Unload(unloadAllLoadedObjects);
        mBundle = null;
        mTried = false;
    }
}

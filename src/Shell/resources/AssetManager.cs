using Engine.Assets;
using Engine.Assets.Templates;
using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// Turns asset paths into loaded assets. Bundles come from the resource tree's bundle folder, named by the bundle
/// record; each is opened once, after the bundles it depends on, and stays open until unloaded. Main thread only.
/// </summary>
public sealed class AssetManager
{
    public const string ManifestBundle = "assetbundle";
    public const string LanguageKey = "GameLangeuage";
    public const string FontBundle = "font.ab";
    private const string PackagedModule = "Download";

    private static AssetManager? _instace;

    public BundleManifest? manifest;
    public readonly Dictionary<string, AssetBundle?> dicAB = new(StringComparer.Ordinal);
    public Dictionary<string, string> dicABName = new(StringComparer.Ordinal);

    private PackagedResources? mPackaged;
    private int mFramesToLateUnload;
    private Engine.Platform.AppFacts? mPackagedFacts;

    /// <summary>The singleton, created with empty maps on first access.</summary>
    public static AssetManager Instace => _instace ??= new AssetManager();

    /// <summary>Component types that templates may name: the engine's and the shell's; other layers add theirs.</summary>
    public static ComponentRegistry ComponentTypes { get; } = new ComponentRegistry()
        .RegisterAssembly(typeof(Component).Assembly)
        .RegisterAssembly(typeof(AssetManager).Assembly);

    /// <summary>Takes the bundle record (kept by reference) and loads the manifest.</summary>
    public void Initialization(Dictionary<string, string> dictAB)
    {
        dicABName = dictAB;
        LoadManifest();
    }

    /// <summary>
    /// Reads "AssetBundleManifest" out of the manifest bundle and closes that bundle again. When the manifest is
    /// missing or unreadable this is logged and bundles are opened without dependencies.
    /// </summary>
    public void LoadManifest()
    {
        var path = Util.Util.DataPathAssetBundle + ManifestBundle;
        var bundle = AssetBundle.LoadFromFile(path);
        manifest = bundle?.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        bundle?.Unload(false);
        if (manifest is null) Logger.Log("Load AssetBundleManifest Failed! " + path);
    }

    /// <summary>Closes the bundle of <paramref name="filename"/> (destroying its loaded objects when forced) and forgets it.</summary>
    public void Unload(string filename, bool force)
    {
        if (GetAssetBundleName(filename) is { } bundleName) UnloadBundle(bundleName, force);
    }

    /// <summary>Closes the open bundle named <paramref name="bundleName"/> ("ui/login.vessk3d"), if any; the next load reads its file again.</summary>
    public void UnloadBundle(string bundleName, bool force)
    {
        if (dicAB.Remove(bundleName, out var bundle)) bundle?.Unload(force);
    }

    /// <summary>Closes every open bundle with its loaded objects.</summary>
    public void Release()
    {
        foreach (var bundle in dicAB.Values) bundle?.Unload(true);
        dicAB.Clear();
    }

    /// <summary>
    /// Frees assets nothing references any more, then collects the managed heap; three updates later, when what was
    /// closed is destroyed (at the end of its frame) and gone from the drawing (the frame after), a background
    /// collection follows, so its pictures leave the render device too.
    /// </summary>
    public void UnloadUnsed()
    {
        AssetMemory.UnloadUnusedAssets();
        GC.Collect();
        var updates = UpdateManager.GetInstance();
        updates.RemoveUpdateHandler(UnloadAfterFrames);
        updates.AddUpdateHandler(UnloadAfterFrames);
        mFramesToLateUnload = 3;
    }

    private void UnloadAfterFrames(float deltaTime)
    {
        if (--mFramesToLateUnload > 0) return;
        UpdateManager.GetInstance().RemoveUpdateHandler(UnloadAfterFrames);
        // in the background, so the frame does not wait for it; collected pictures leave the device on a later draw
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>The bundle of an asset path: the record entry for its file name first, then for the whole path.</summary>
    public string? GetAssetBundleName(string path)
    {
        var fileName = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        if (dicABName.TryGetValue(fileName, out var byName)) return byName;
        return dicABName.TryGetValue(path, out var byPath) ? byPath : null;
    }

    /// <summary>The open bundle, opening the bundles it depends on first.</summary>
    public AssetBundle? GetAssetBundle(string abname)
    {
        if (dicAB.TryGetValue(abname, out var open)) return open;
        foreach (var dependency in manifest?.GetAllDependencies(abname) ?? [])
        {
            Logger.Log("加载 AssetBundle 依赖文件==>" + dependency);
            LoadInternal(dependency);
        }
        return LoadInternal(abname);
    }

    /// <summary>The open bundle of that name; opened (without dependencies) and remembered, even when it fails, if absent.</summary>
    public AssetBundle? LoadInternal(string abname)
    {
        if (dicAB.TryGetValue(abname, out var open)) return open;
        var bundle = LoadAssetBundlerAtPath(BundleNameToBundlePath(abname));
        dicAB[abname] = bundle;
        return bundle;
    }

    public string BundleNameToBundlePath(string abname) => Path.Combine(Util.Util.DataPathAssetBundle, abname);

    /// <summary>Opens a bundle file; in a multi-language build "font.ab" becomes the stored language's font bundle.</summary>
    public static AssetBundle? LoadAssetBundlerAtPath(string path)
    {
        if (Config.IsMultiLanguage && path[(path.LastIndexOf('/') + 1)..] == FontBundle)
        {
            var lang = World.Current.Preferences.GetString(LanguageKey, "zh");
            var file = lang is "zh" or "zhTW" ? FontBundle : Path.GetFileNameWithoutExtension(FontBundle) + "_" + lang + Path.GetExtension(FontBundle);
            path = AssetURI.localAssetPath + "assetbundle/" + file;
        }
        return AssetBundle.LoadFromFile(path);
    }

    /// <summary>The asset of class <typeparamref name="T"/> at an asset path; none on any failure.</summary>
    public T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    private Asset? Load(string path, Type type)
    {
        var bundleName = GetAssetBundleName(path);
        if (bundleName is null) return null;
        Logger.Log("加载 AssetBundle ==>" + bundleName);
        var bundle = GetAssetBundle(bundleName);
        if (bundle is null)
        {
            Logger.Log("Load '" + path + "' Failed! Please load the AssetBundle '" + bundleName + " ' first.");
            return null;
        }
        var asset = bundle.LoadAsset(Path.GetFileNameWithoutExtension(path), type);
        if (asset is null) Logger.Log("Load Asset '" + path + "' Failed!");
        return asset;
    }

    public T? LoadResources<T>(string path) where T : Asset => Load<T>(path);

    public SceneTemplate? LoadAsset(string path) => Load<SceneTemplate>(path);
    public Texture? LoadTexture(string path) => Load<Texture>(path);
    public Sprite? LoadSprite(string path) => Load<Sprite>(path);
    public AudioClip? LoadAudioClip(string path) => Load<AudioClip>(path);
    public AnimationClip? LoadAnimationClip(string path) => Load<AnimationClip>(path);
    public TextAsset? LoadTextAsset(string path) => Load<TextAsset>(path);
    public SkeletonData? LoadSkeletonAsset(string path) => Load<SkeletonData>(path);
    public Material? LoadMaterialAsset(string path) => Load<Material>(path);

    /// <summary>The texture only when it is exactly a 2D texture.</summary>
    public Texture2D? LoadTexture2D(string path) => LoadTexture(path) is { } t && t.GetType() == typeof(Texture2D) ? (Texture2D)t : null;

    public SceneTemplate? LoadAtCommon(string name) => LoadAsset(AssetURI.GetModulePath("Common", name));
    public T? LoadAtCommon<T>(string name) where T : Asset => Load<T>(AssetURI.GetModulePath("Common", name));
    public SceneTemplate? LoadAtControls(string name) => LoadAsset(AssetURI.GetModulePath("Controls", name));
    public T? LoadAtControls<T>(string name) where T : Asset => Load<T>(AssetURI.GetModulePath("Controls", name));
    public SceneTemplate? LoadAtPopup(string name) => LoadAsset(AssetURI.GetModulePath("Popup", name));

    /// <summary>The widget atlas cut from the bundle atlas at <paramref name="path"/>, decoded once; none when it is missing.</summary>
    public Widgets.Atlas? LoadUIAtlas(string path) => Ui.UiAtlases.Load(path);

    /// <summary>Any asset of the module; <paramref name="type"/> is accepted and not used.</summary>
    public Asset? LoadAtModule(string name, string module, Type? type) => Load<Asset>(AssetURI.GetModulePath(module, name));

    /// <summary>The module's asset when it is a scene-object template.</summary>
    public SceneTemplate? LoadAtModule(string name, string module) =>
        LoadAtModule(name, module, null) is { } asset && asset.GetType() == typeof(SceneTemplate) ? (SceneTemplate)asset : null;

    /// <summary>
    /// A new scene object named <paramref name="name"/> made from the module's template; "Download" comes from the
    /// packaged resources so it works before any bundle exists. A template that does not instantiate is logged.
    /// </summary>
    public SceneObject? LoadModule(string name)
    {
        var path = AssetURI.GetModulePath(name);
        var template = name == PackagedModule
            ? Packaged().Load<SceneTemplate>(path[..^".prefab".Length])
            : Load<SceneTemplate>(path);
        if (template is null) return null;
        try
        {
            var obj = template.Instantiate(ComponentTypes);
            obj.Name = name;
            return obj;
        }
        catch (TemplateException e)
        {
            Logger.Log("Load Module '" + name + "' Failed! " + e.Message);
            return null;
        }
    }

    /// <summary>The application's packaged resources of the current world.</summary>
    public PackagedResources Packaged()
    {
        var facts = World.Current.App;
        if (mPackaged is null || mPackagedFacts != facts)
        {
            mPackaged = new PackagedResources(facts);
            mPackagedFacts = facts;
        }
        return mPackaged;
    }
}

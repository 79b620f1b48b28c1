/*
 * Writes small bundles with BundleWriter and reads them back through AssetBundle and
 * PackagedResources, and does the same round trip for a BundleManifest. Most tests open the file
 * from MixedBundle, which WriteBundle places in the test world's folder, and pass
 * mWorld.Errors.Add to collect log lines. They cover lookup by name and class, what unloading does
 * to objects already loaded, refusal of damaged files and clashing names, and the order of
 * dependencies.
 */
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class BundleTests : IDisposable
{
    private readonly TestWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// All entries have to be added inside fill, because the file is written as soon as it returns.
    /// The result is the full path, ready for loading.
    /// </summary>
    private string WriteBundle(string name, Action<BundleWriter> fill)
    {
        var writer = new BundleWriter();
        fill(writer);
        var path = Path.Combine(mWorld.Folder, name);
        writer.WriteFile(path);
        return path;
    }

    private string MixedBundle() => WriteBundle("mixed.vessk3d", w =>
    {
        w.Add(AssetKind.Template, "Modules/Common/Alert.prefab", Encoding.UTF8.GetBytes("object Alert\nend\n"));
        w.Add(AssetKind.Texture, "Texture/Common/bg.png", TestPng.Solid(4, 2));
        // The two sprites split the 4x2 picture: star takes the left 2x2 pixels and moon the right
        // ones, starting at x = 2.
        w.Add(AssetKind.SpriteAtlas, "Atlases/Common/icons.atlas", SpriteAtlas.Encode([("star", 0, 0, 2, 2), ("moon", 2, 0, 2, 2)], TestPng.Solid(4, 2)));
        w.Add(AssetKind.Text, "lua/Main.lua.bytes", Encoding.UTF8.GetBytes("print('hi')"));
        w.Add(AssetKind.AudioClip, "Audio/ui/click.wav", [1, 2, 3]);
        w.Add(AssetKind.AnimationClip, "Animations/Action/jump.anim", Encoding.UTF8.GetBytes("{\"length\":1.5,\"frameRate\":24}"));
        w.Add(AssetKind.SkeletonData, "Spine/hero_SkeletonData.asset", Encoding.UTF8.GetBytes("{\"atlas\":\"hero\"}"));
        w.Add(AssetKind.Material, "Materials/glow.mat", Encoding.UTF8.GetBytes("{\"shader\":\"Unlit/Add\",\"properties\":{\"_Color\":\"1 1 1 1\"}}"));
    });

    [Fact]
    public void EveryKindLoadsByNameAsItsClass()
    {
        var bundle = AssetBundle.LoadFromFile(MixedBundle(), mWorld.Errors.Add)!;

        Assert.Equal("Alert", bundle.LoadAsset<SceneTemplate>("Alert")!.Root.Name);
        var bg = bundle.LoadAsset<Texture2D>("bg")!;
        Assert.Equal((4, 2), (bg.Width, bg.Height));
        Assert.Equal("star", bundle.LoadAsset<Sprite>("star")!.Name);
        // A plain texture entry can also be loaded as a Sprite, which then spans the whole
        // picture.
        Assert.Equal((4, 2), (bundle.LoadAsset<Sprite>("bg")!.Width, bundle.LoadAsset<Sprite>("bg")!.Height));
        // The full file name works here, and other tests find the same entry as "Main.lua",
        // without its last extension.
        Assert.Equal("print('hi')", bundle.LoadAsset<TextAsset>("Main.lua.bytes")!.Text);
        // The format has to come from the entry's name, since the three bytes are no real audio.
        Assert.Equal("wav", bundle.LoadAsset<AudioClip>("click")!.Format);
        Assert.Equal(1.5f, bundle.LoadAsset<AnimationClip>("jump")!.Length);
        Assert.Equal("hero", bundle.LoadAsset<SkeletonData>("hero_SkeletonData")!.AtlasName);
        var glow = bundle.LoadAsset<Material>("glow")!;
        Assert.Equal(("Unlit/Add", "1 1 1 1"), (glow.Shader, glow.GetProperty("_Color")));
        // Asking for the base class must still give the concrete Texture2D.
        Assert.IsType<Texture2D>(bundle.LoadAsset("bg", typeof(Texture)));
    }

    [Fact]
    public void AWrongClassOrMissingNameGivesNone()
    {
        var bundle = AssetBundle.LoadFromFile(MixedBundle(), mWorld.Errors.Add)!;
        // Alert does exist, but as a template, so a class mismatch gives null just like an unknown
        // name.
        Assert.Null(bundle.LoadAsset<Texture2D>("Alert"));
        Assert.Null(bundle.LoadAsset<SceneTemplate>("Nothing"));
        // A repeated load returns the object already loaded instead of a second copy.
        Assert.Same(bundle.LoadAsset<Texture2D>("bg"), bundle.LoadAsset<Texture2D>("bg"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void AnUnreadableFileOpensAsNoneWithALogLine(string kind)
    {
        // For "missing" no file is written at all; "truncated" keeps only the first 40 bytes of a
        // valid bundle.
        var path = Path.Combine(mWorld.Folder, kind);
        if (kind == "garbage") File.WriteAllText(path, "not a bundle at all");
        if (kind == "truncated") File.WriteAllBytes(path, File.ReadAllBytes(MixedBundle())[..40]);

        // A bad file must give null and a log line naming its path, not an exception.
        Assert.Null(AssetBundle.LoadFromFile(path, mWorld.Errors.Add));
        Assert.Contains(mWorld.Errors, e => e.Contains(path));
    }

    [Fact]
    public void ClosingWithLoadedObjectsDestroysThemAndWithoutKeepsThem()
    {
        var path = MixedBundle();
        var first = AssetBundle.LoadFromFile(path, mWorld.Errors.Add)!;
        var kept = first.LoadAsset<TextAsset>("Main.lua")!;
        // Passing false closes the bundle but spares its objects: the text stays readable, while
        // the bundle itself no longer answers.
        first.Unload(false);
        Assert.True(Asset.IsAlive(kept));
        Assert.Equal("print('hi')", kept.Text);
        Assert.Null(first.LoadAsset<TextAsset>("Main.lua"));

        var second = AssetBundle.LoadFromFile(path, mWorld.Errors.Add)!;
        var gone = second.LoadAsset<SpriteAtlas>("icons")!;
        // Taken from the atlas and not loaded by name, so it shows that Unload(true) reaches the
        // sprites inside an atlas too.
        var sprite = gone.GetSprite("moon")!;
        second.Unload(true);
        Assert.False(Asset.IsAlive(gone));
        Assert.False(Asset.IsAlive(sprite));
        Assert.Empty(gone.Texture.Png);
    }

    [Fact]
    public void UnusedAssetsAreFreedAndUsedOnesStay()
    {
        var bundle = AssetBundle.LoadFromFile(MixedBundle(), mWorld.Errors.Add)!;
        var held = bundle.LoadAsset<Texture2D>("bg")!;
        // Loaded in a separate method so that this one holds no reference to the text asset.
        LoadAndDrop(bundle);

        Assert.True(AssetMemory.UnloadUnusedAssets() >= 1);
        // The same instance proves that the held texture survived, as a freed one would have to be
        // loaded anew.
        Assert.Same(held, bundle.LoadAsset<Texture2D>("bg"));
        bundle.Unload(true);
    }

    /// <summary>
    /// Inlining could leave the asset's reference in the caller's frame, where it might still count
    /// as used and make the test unreliable.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoadAndDrop(AssetBundle bundle) => Assert.NotNull(bundle.LoadAsset<TextAsset>("Main.lua"));

    [Theory]
    [InlineData("a/x.png", "b/x.png", true)]
    [InlineData("a/x.png", "a/x.png", false)]
    public void TwoEntriesOfOneKindMayNotShareAName(string first, string second, bool differentFolders)
    {
        var writer = new BundleWriter();
        writer.Add(AssetKind.Texture, first, TestPng.Solid(1, 1));
        // The clash shows up in Add, before any file is written. Folders do not keep names apart,
        // because a/x.png and b/x.png would both be loaded as "x".
        var e = Assert.Throws<ArgumentException>(() => writer.Add(AssetKind.Texture, second, TestPng.Solid(1, 1)));
        Assert.Contains(differentFolders ? "both Texture assets named 'x'" : "added twice", e.Message);
        // The same name under another kind is accepted, and the writer still works after the
        // refusal.
        writer.Add(AssetKind.Template, "a/x.prefab", Encoding.UTF8.GetBytes("object x\nend"));
    }

    [Fact]
    public void PackagedResourcesLoadByPathWithoutExtension()
    {
        var path = WriteBundle(PackagedResources.RelativePath, w =>
        {
            w.Add(AssetKind.Template, "Modules/Download/DownloadModule.prefab", Encoding.UTF8.GetBytes("object DownloadModule\nend"));
            w.Add(AssetKind.Texture, "Texture/loading_1.png", TestPng.Solid(8, 4));
        });
        var resources = new PackagedResources(mWorld.World.App);

        Assert.Equal(path, resources.BundlePath);
        // Here the folder is part of the name, unlike the bare names AssetBundle takes.
        Assert.NotNull(resources.Load<SceneTemplate>("Modules/Download/DownloadModule"));
        Assert.Equal(8, resources.Load<Texture2D>("Texture/loading_1")!.Width);
        Assert.Null(resources.Load<Texture2D>("Texture/loading_9"));
        resources.Unload(true);
    }

    [Fact]
    public void TheManifestListsDependenciesDepthFirstBeforeTheirUsers()
    {
        var manifest = new BundleManifest("assetbundle", new Dictionary<string, string[]>
        {
            ["ui/main"] = ["ui/common", "textures/big"],
            ["ui/common"] = ["textures/common", "font.ab"],
            ["textures/big"] = ["textures/common"],
            ["textures/common"] = [],
            ["loop/a"] = ["loop/b"],
            ["loop/b"] = ["loop/a"],
        });
        var decoded = BundleManifest.Decode("assetbundle", manifest.Encode());

        // ui/common comes first, so its own needs, textures/common and font.ab, precede it.
        // textures/big then finds textures/common already listed and adds only itself. The bundle
        // asked about is left out.
        Assert.Equal(["textures/common", "font.ab", "ui/common", "textures/big"], decoded.GetAllDependencies("ui/main"));
        // The two bundles need each other; the walk must end and not list its own starting point.
        Assert.Equal(["loop/b"], decoded.GetAllDependencies("loop/a"));
        Assert.Empty(decoded.GetAllDependencies("unknown"));
        // Counts the six keys only: font.ab appears just as a dependency, so it is not among them.
        Assert.Equal(6, decoded.GetAllAssetBundles().Length);
    }
}

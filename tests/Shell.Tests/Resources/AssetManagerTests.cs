/*
 * Checks how AssetManager finds the bundle for an asset path, opens it after its dependencies, and
 * behaves on failure, unload and release. A test writes small bundles with Bundle, usually adds a
 * Manifest, and passes Initialization the record that maps asset names to bundle names. The
 * manifest has to be on disk before Initialization, which logs a failure when it finds none.
 * Results are read from the loaded assets, from the open bundles in dicAB and from DebugLog, whose
 * state is static and therefore reset around each test.
 */
using System.Text;
using Engine.Assets;
using Shell.Core;
using Shell.Resources;
using Shell.Util;

namespace Shell.Tests.Resources;

public sealed class AssetManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the world exists before the shared AssetManager is
    /// fetched.
    /// </summary>
    private readonly ResourceWorld mWorld = new();
    private readonly AssetManager mAssets = AssetManager.Instace;

    public AssetManagerTests()
    {
        // The tests assert on log lines, so logging must be on, and the log is emptied to keep
        // lines of an earlier test from satisfying a check.
        Config.IsLog = true;
        DebugLog.EchoToConsole = false;
        DebugLog.Clear();
    }

    public void Dispose()
    {
        Config.IsLog = false;
        Config.IsMultiLanguage = false;
        DebugLog.EchoToConsole = true;
        mWorld.Dispose();
    }

    /// <summary>
    /// Builds the text form of a template with one child. Tests give the child a telling name, such
    /// as "FromA", to see which bundle an asset came from.
    /// </summary>
    private static byte[] Template(string root, string child) => Encoding.UTF8.GetBytes($"object {root}\n  object {child}\n  end\nend\n");

    private void Bundle(string name, params (AssetKind Kind, string Path, byte[] Payload)[] entries)
    {
        var writer = new BundleWriter();
        foreach (var e in entries) writer.Add(e.Kind, e.Path, e.Payload);
        writer.WriteFile(mWorld.BundleFolder + name);
    }

    /// <summary>
    /// The manifest is itself an asset in a bundle of its own. An empty dictionary is a valid
    /// manifest in which no bundle has dependencies.
    /// </summary>
    private void Manifest(Dictionary<string, string[]> deps) =>
        Bundle(AssetManager.ManifestBundle, (AssetKind.Manifest, BundleManifest.AssetName, new BundleManifest("m", deps).Encode()));

    [Fact]
    public void DependenciesOpenBeforeTheBundleThatNeedsThem()
    {
        Bundle("textures/common.vessk3d", (AssetKind.Texture, "Texture/Common/bg.png", TestPng()));
        Bundle("ui/common.vessk3d", (AssetKind.Template, "Modules/Common/Alert.prefab", Template("Alert", "Text")));
        Bundle("ui/main.vessk3d", (AssetKind.Template, "Modules/Main/Main.prefab", Template("Main", "Top")));
        Manifest(new()
        {
            ["ui/main.vessk3d"] = ["ui/common.vessk3d"],
            ["ui/common.vessk3d"] = ["textures/common.vessk3d"],
            ["textures/common.vessk3d"] = [],
        });
        // The record names just the main bundle; the other two are reached through the manifest,
        // textures/common at second hand through ui/common.
        mAssets.Initialization(new() { ["Main.prefab"] = "ui/main.vessk3d" });

        var main = mAssets.LoadAsset("Modules/Main/Main.prefab");

        Assert.Equal("Main", main!.Root.Name);
        // The keys show the opening order, deepest dependency first. The log lines below differ:
        // the requested bundle is announced first although it opens last.
        Assert.Equal(["textures/common.vessk3d", "ui/common.vessk3d", "ui/main.vessk3d"], mAssets.dicAB.Keys);
        Assert.Equal(["加载 AssetBundle ==>ui/main.vessk3d", "加载 AssetBundle 依赖文件==>textures/common.vessk3d", "加载 AssetBundle 依赖文件==>ui/common.vessk3d"],
            DebugLog.Snapshot().Where(l => l.StartsWith("加载")));
        Assert.DoesNotContain(mAssets.dicAB.Keys, k => k == AssetManager.ManifestBundle);
    }

    [Fact]
    public void TheBareFileNameRecordWinsOverTheFullPath()
    {
        Bundle("ui/a.vessk3d", (AssetKind.Template, "Modules/Common/Alert.prefab", Template("Alert", "FromA")));
        Bundle("ui/b.vessk3d", (AssetKind.Template, "Modules/Other/Alert.prefab", Template("Alert", "FromB")));
        Manifest(new());
        // Both records fit Modules/Other/Alert.prefab, and the one for the bare file name is
        // taken, giving ui/a.
        mAssets.Initialization(new() { ["Modules/Other/Alert.prefab"] = "ui/b.vessk3d", ["Alert.prefab"] = "ui/a.vessk3d" });

        Assert.Equal("ui/a.vessk3d", mAssets.GetAssetBundleName("Modules/Other/Alert.prefab"));
        // Bundle a holds the asset under Modules/Common, yet the Modules/Other path finds it, so
        // the folder does not decide the lookup inside the bundle.
        Assert.Equal("FromA", mAssets.LoadAsset("Modules/Other/Alert.prefab")!.Root.Children[0].Name);
        // Without the bare name the same path falls back to its full-path record in ui/b, and a
        // path that matches neither record yields null.
        mAssets.dicABName.Remove("Alert.prefab");
        Assert.Equal("FromB", mAssets.LoadAsset("Modules/Other/Alert.prefab")!.Root.Children[0].Name);
        Assert.Null(mAssets.GetAssetBundleName("Modules/Nowhere/Alert.prefab"));
    }

    [Fact]
    public void ABundleThatFailedToOpenKeepsFailingUntilReleased()
    {
        Manifest(new());
        mAssets.Initialization(new() { ["late.png"] = "textures/late.vessk3d" });

        Assert.Null(mAssets.LoadTexture("Texture/late.png"));
        Assert.Contains("Load 'Texture/late.png' Failed! Please load the AssetBundle 'textures/late.vessk3d ' first.", DebugLog.Snapshot());
        Bundle("textures/late.vessk3d", (AssetKind.Texture, "Texture/late.png", TestPng()));
        // The failed open left its key in dicAB. That entry blocks another attempt, so the file
        // written just above is not picked up until Release clears it.
        Assert.True(mAssets.dicAB.ContainsKey("textures/late.vessk3d"));
        Assert.Null(mAssets.LoadTexture("Texture/late.png"));

        mAssets.Release();
        Assert.IsType<Texture2D>(mAssets.LoadTexture("Texture/late.png"));
        Assert.NotNull(mAssets.LoadTexture2D("Texture/late.png"));
    }

    [Fact]
    public void UnloadClosesTheBundleOfAnAssetAndForceDestroysItsObjects()
    {
        Bundle("lua/lua.vessk3d", (AssetKind.Text, "Main.lua.bytes", Encoding.UTF8.GetBytes("x")), (AssetKind.Text, "Game.txt", Encoding.UTF8.GetBytes("g")));
        Manifest(new());
        mAssets.Initialization(new() { ["Game.txt"] = "lua/lua.vessk3d" });
        var kept = mAssets.LoadTextAsset("Game.txt")!;

        // With false the bundle closes but the loaded object lives on. Loading again reopens the
        // bundle and makes a second object, hence NotSame below.
        mAssets.Unload("Game.txt", false);
        Assert.Empty(mAssets.dicAB);
        Assert.True(Asset.IsAlive(kept));

        var forced = mAssets.LoadTextAsset("Game.txt")!;
        Assert.NotSame(kept, forced);
        mAssets.Unload("Game.txt", true);
        Assert.False(Asset.IsAlive(forced));
        // An asset without a record must be ignored here, not throw.
        mAssets.Unload("Unknown.txt", true);
        // A load without a record returns null and logs nothing, unlike a recorded asset whose
        // bundle or entry is missing; the unchanged version proves it.
        var lines = DebugLog.Version;
        Assert.Null(mAssets.LoadTextAsset("Missing.txt"));
        Assert.Equal(lines, DebugLog.Version);
    }

    [Fact]
    public void AMissingAssetInAnOpenBundleIsLogged()
    {
        Bundle("ui/common.vessk3d", (AssetKind.Template, "Modules/Common/Alert.prefab", Template("Alert", "T")));
        Manifest(new());
        mAssets.Initialization(new() { ["Gone.prefab"] = "ui/common.vessk3d" });

        // The short name expands to Modules/Common/Gone.prefab. Its record leads to a bundle that
        // opens but lacks the asset, so the message differs from the one for a bundle that did not
        // open.
        Assert.Null(mAssets.LoadAtCommon("Gone"));
        Assert.Contains("Load Asset 'Modules/Common/Gone.prefab' Failed!", DebugLog.Snapshot());
    }

    [Fact]
    public void TheDownloadModuleComesFromThePackagedResourcesAndOthersNeedARecord()
    {
        // This bundle goes under the application's data path, not into the bundle folder, and
        // Initialization is not called: the download screen has to load before any record exists.
        var packaged = new BundleWriter();
        packaged.Add(AssetKind.Template, "Modules/Download/DownloadModule.prefab", Template("DownloadModule", "ProgressBar"));
        packaged.WriteFile(Path.Combine(mWorld.Facts.DataPath, PackagedResources.RelativePath));

        var screen = mAssets.LoadModule("Download");

        // The screen takes the module's name, not the name of the template's root object,
        // DownloadModule.
        Assert.Equal("Download", screen!.Name);
        Assert.NotNull(screen.Transform.Find("ProgressBar"));
        Assert.Null(mAssets.LoadModule("Login"));
    }

    [Fact]
    public void InitializationWithoutAManifestLogsAndOpensBundlesAlone()
    {
        Bundle("ui/common.vessk3d", (AssetKind.Template, "Modules/Common/Alert.prefab", Template("Alert", "T")));
        mAssets.Initialization(new() { ["Alert.prefab"] = "ui/common.vessk3d" });

        Assert.Null(mAssets.manifest);
        Assert.Contains(DebugLog.Snapshot(), l => l.StartsWith("Load AssetBundleManifest Failed!"));
        Assert.NotNull(mAssets.LoadAtCommon("Alert"));
    }

    /// <summary>
    /// Only the row with the switch on and "en" stored opens font_en.ab. Another language, no
    /// stored language or the switch being off all stay with font.ab.
    /// </summary>
    [Theory]
    [InlineData(true, "en", "font_en.ab")]
    [InlineData(true, "zhTW", "font.ab")]
    [InlineData(true, "", "font.ab")]
    [InlineData(false, "en", "font.ab")]
    public void TheFontBundleFollowsTheStoredLanguage(bool multiLanguage, string language, string opened)
    {
        Config.IsMultiLanguage = multiLanguage;
        if (language.Length > 0) mWorld.World.Preferences.SetString(AssetManager.LanguageKey, language);
        // Each bundle contains its own file name as text, so the loaded text tells which file was
        // opened although font.ab is the one requested.
        foreach (var file in new[] { "font.ab", "font_en.ab" })
            Bundle(file, (AssetKind.Text, "which.txt", Encoding.UTF8.GetBytes(file)));

        var bundle = AssetManager.LoadAssetBundlerAtPath(mWorld.BundleFolder + "font.ab")!;

        Assert.Equal(opened, bundle.LoadAsset<TextAsset>("which")!.Text);
        bundle.Unload(true);
    }

    private static byte[] TestPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}

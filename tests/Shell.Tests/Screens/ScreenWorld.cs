using Engine.Assets;
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Tests.Resources;
using Widgets;

namespace Shell.Tests.Screens;

/// <summary>
/// A headless world over the repository's content, built once per test run: the asset manager reads the built
/// resource tree and the packaged resources, and the world has one UI root. Shell state is reset around it.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    private static readonly Lazy<(ContentFixture Content, string Tree, string App)> mBuilt = new(() =>
    {
        var content = new ContentFixture();
        var result = content.Build(1);
        return (content, result.TreeFolder, result.AppFolder);
    });

    public ScreenWorld(bool withUiRoot = true)
    {
        ShellTestWorld.ResetShellState();
        ResetScreens();
        var (_, tree, app) = mBuilt.Value;
        Data = Directory.CreateTempSubdirectory("screens-").FullName;
        ContentFixture.CopyTree(tree, Data);
        World = new World(new AppFacts { PersistentDataPath = Data, DataPath = app, StreamingAssetsPath = Path.Combine(app, "StreamingAssets"), Platform = PlatformCode.Android });
        World.ErrorLog = Errors.Add;
        World.Screen.SetSize(1334, 750);
        AssetManager.Instace.Release();
        AssetManager.Instace.Initialization(BundleRecord.Parse(File.ReadAllBytes(Path.Combine(Data, "assetbundle", BundleRecord.FileName))));
        if (withUiRoot) Root = UiFactory.CreateRoot(World);
    }

    public string Data { get; }
    public World World { get; }
    public UiRoot? Root { get; }
    public List<string> Errors { get; } = new();

    /// <summary>Runs frames of <paramref name="seconds"/> each, pumping the update manager as the boot behaviour does.</summary>
    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            World.Frame(seconds);
            UpdateManager.GetInstance().Update(World.Time.DeltaTime);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the frame-time total it took, or fails after <paramref name="limit"/> seconds.</summary>
    public float RunUntil(Func<bool> done, float limit, float step = 1f / 60f)
    {
        var elapsed = 0f;
        while (!done())
        {
            if (elapsed > limit) throw new TimeoutException($"not done after {limit} s");
            Frames(1, step);
            elapsed += step;
        }
        return elapsed;
    }

    /// <summary>
    /// Writes one more bundle, "test/modules.vessk3d", holding a module template per entry (the text of the template
    /// whose root is the module), and records its modules.
    /// </summary>
    public void AddModules(params (string Name, string Template)[] modules)
    {
        const string bundle = "test/modules.vessk3d";
        var writer = new BundleWriter();
        foreach (var (name, template) in modules)
        {
            var path = AssetURI.GetModulePath(name);
            writer.Add(AssetKind.Template, path, System.Text.Encoding.UTF8.GetBytes(template));
            AssetManager.Instace.dicABName[Path.GetFileName(path)] = bundle;
        }
        writer.WriteFile(Path.Combine(Data, "assetbundle", bundle));
    }

    /// <summary>A module template text: a root with one child, and the given components on the root.</summary>
    public static string Module(string name, params string[] components) =>
        $"object {name}\n" + string.Concat(components.Select(c => $"  component {c}\n  end\n")) + "  object Body\n  end\nend\n";

    private static void ResetScreens()
    {
        ModuleManager.Current = null;
        ModuleManager.Parent = null;
        ModuleManager.City = ModuleManager.CityTop = ModuleManager.CityBottom = ModuleManager.CityHangUp = null;
        ModuleManager.LuaModule = null;
        ModuleManager.LuaModuleOpen = null;
        ModuleManager.LuaModuleClose = null;
        PanelManager.ListenerAttacher = null;
        UpdateManager.DisposeInstance();
    }

    public void Dispose()
    {
        AssetManager.Instace.Release();
        World.Dispose();
        ShellTestWorld.ResetShellState();
        ResetScreens();
        try { Directory.Delete(Data, true); }
        catch (IOException) { }
    }
}

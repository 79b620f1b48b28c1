using System.Net;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Engine.Platform;
using Shell.Tests.Resources;
using Shell.Ui;
using StandIns.Resources;
using Widgets;

namespace Shell.Tests.Startup;

/// <summary>
/// The content build, made once, with its resource server on loopback: the packaged update screen and language
/// popup, the streaming assets whose "Channel/Config.xml" points at that server, and the published tree.
/// </summary>
public sealed class BuiltContent : IAsyncLifetime
{
    private readonly ContentFixture mContent = new();

    public ResourceServer Server { get; private set; } = null!;
    public string AppFolder => Path.Combine(mContent.Output, "app");

    /// <summary>The full list's entries that the main list lacks: what a start from the main package downloads.</summary>
    public string[] BeyondMainPackage()
    {
        var lists = Path.Combine(mContent.Output, "publish", "res", Shell.Resources.AssetURI.OS);
        var main = new HashSet<string>(File.ReadAllLines(Path.Combine(lists, "mainfiles1.txt")), StringComparer.Ordinal);
        return File.ReadAllLines(Path.Combine(lists, "files1.txt")).Where(l => l.Length > 0 && !main.Contains(l)).ToArray();
    }

    /// <summary>The size the mobile-data prompt shows for a start from the main package, in MiB with two decimals.</summary>
    public string DownloadMiB()
    {
        var kib = BeyondMainPackage().Sum(l => double.Parse(l.Split('|')[2], System.Globalization.CultureInfo.InvariantCulture));
        return (kib / 1024).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "M";
    }

    public async Task InitializeAsync()
    {
        // the port is taken first so the build can write it into the packaged configuration
        Directory.CreateDirectory(Path.Combine(mContent.Output, "publish"));
        Server = new ResourceServer(Path.Combine(mContent.Output, "publish"), IPAddress.Loopback, 0).Start();
        new ContentBuild.ContentBuilder(new ContentBuild.BuildOptions
        {
            ContentFolder = mContent.Content,
            OutputFolder = mContent.Output,
            SettingsFile = Path.Combine(ContentFixture.RepoRoot(), "settings", "deployment.json"),
            Package = "main",
            // the channel lists of these tests come from hand-made servers that sign nothing
            AllowUnsigned = true,
            StandInPorts = new Dictionary<string, int> { ["resources"] = Server.Port },
            Progress = _ => { },
        }).Build();
        await Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        mContent.Dispose();
    }
}

/// <summary>
/// A fresh headless device with the built application: the start scene boots, shows the update screen, and the
/// flow runs frame by frame. Config, the shell's singletons and the log are put back on dispose.
/// </summary>
internal sealed class StartupWorld : IDisposable
{
    private readonly ConfigSnapshot mConfig = new();
    private readonly PendingScriptStart mScripts = new();

    /// <param name="dataFolder">The persistent data folder of an earlier start; none: a fresh one.</param>
    public StartupWorld(BuiltContent content, Action<string>? prepareConfig = null, string? dataFolder = null)
    {
        Root = Directory.CreateTempSubdirectory("shell-startup-").FullName;
        var facts = new AppFacts
        {
            PersistentDataPath = dataFolder ?? Path.Combine(Root, "data"),
            DataPath = Path.Combine(Root, "app"),
            StreamingAssetsPath = Path.Combine(Root, "app", "StreamingAssets"),
            Platform = PlatformCode.Android,
        };
        ContentFixture.CopyTree(content.AppFolder, facts.DataPath);
        if (prepareConfig is not null) prepareConfig(Path.Combine(facts.StreamingAssetsPath, "Channel", "Config.xml"));
        Facts = facts;
        World = new World(facts);
        World.ErrorLog = _ => { };
        AssetManager.Instace.Release();
        AssetManager.Instace.dicABName = new Dictionary<string, string>();
        AssetManager.Instace.manifest = null;
        DownloadController.ScriptStart = mScripts;
        Config.IsLog = true;
        Shell.Util.DebugLog.EchoToConsole = false;
        Shell.Util.DebugLog.Clear();
        // the start scene's UI root, as the desktop client adds it
        World.Scenes.Loaded += name =>
        {
            if (name == SceneName.MAIN) UiFactory.CreateRoot(World, "UI Root");
        };
        StartScene.Register(World);
    }

    public string Root { get; }
    public AppFacts Facts { get; }
    public World World { get; }
    public string DataFolder => Facts.PersistentDataPath;
    public string ConfigFile => Path.Combine(Facts.StreamingAssetsPath, "Channel", "Config.xml");

    /// <summary>How often the start-up reached the script start.</summary>
    public int ScriptStarts => mScripts.Count;

    public DownloadController Flow => ModuleManager.LiveCurrent!.GetComponent<DownloadController>()!;
    public UpdateScreen Screen => Flow.Screen!;

    /// <summary>Loads the start scene; the first frame shows the update screen.</summary>
    public void Boot()
    {
        World.Scenes.LoadNow(SceneName.MAIN);
        Frames(2);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails with the log after <paramref name="seconds"/> of real time.</summary>
    public void RunUntil(Func<bool> done, string what, int seconds = 30)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline) Frames(1);
        Assert.True(done(), what + " did not happen in time\n" + Log);
    }

    public string Log => string.Join("\n", Shell.Util.DebugLog.Snapshot());

    public int LogCount(string line) => Shell.Util.DebugLog.Snapshot().Count(l => l.Contains(line, StringComparison.Ordinal));

    public static string ConfigXml(string server, string model) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n  <data appid=\"1001\" version=\"1.0.0\" platform=\"1\" packagename=\"p\" chargetype=\"1\" package=\"dev\" server=\"" +
        server + "\" channelModel=\"" + model + "\" uselocaldata=\"0\" />\n</root>\n";

    public void Dispose()
    {
        ModuleManager.Current = null;
        ChangeLanguagePopup.mInstance = null;
        ScriptManager.GetInstance().Dispose();
        UpdateManager.DisposeInstance();
        ModelManager.DisposeInstance();
        AssetManager.Instace.Release();
        World.Preferences.Save();
        World.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        DownloadController.ScriptStart = new Shell.Script.ScriptStart();
        Shell.Util.DebugLog.EchoToConsole = true;
        mConfig.Dispose();
    }
}

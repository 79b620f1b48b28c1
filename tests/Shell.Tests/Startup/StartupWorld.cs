using System.Net;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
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

    public async Task InitializeAsync()
    {
        // the port is taken first so the build can write it into the packaged configuration
        Server = new ResourceServer(Path.Combine(mContent.Output, "publish"), IPAddress.Loopback, 0).Start();
        new ContentBuild.ContentBuilder(new ContentBuild.BuildOptions
        {
            ContentFolder = mContent.Content,
            OutputFolder = mContent.Output,
            SettingsFile = Path.Combine(ContentFixture.RepoRoot(), "settings", "deployment.json"),
            Package = "main",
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

    public StartupWorld(BuiltContent content, Action<string>? prepareConfig = null)
    {
        Device = new ResourceWorld();
        ContentFixture.CopyTree(content.AppFolder, Device.Facts.DataPath);
        if (prepareConfig is not null) prepareConfig(ConfigFile);
        DownloadController.ScriptStart = mScripts;
        Config.IsLog = true;
        Shell.Util.DebugLog.EchoToConsole = false;
        Shell.Util.DebugLog.Clear();
        UiFactory.CreateRoot(Device.World, "UI Root");
        StartScene.Register(Device.World);
    }

    public ResourceWorld Device { get; }
    public World World => Device.World;
    public string ConfigFile => Path.Combine(Device.Facts.StreamingAssetsPath, "Channel", "Config.xml");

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
        Device.Dispose();
        DownloadController.ScriptStart = new PendingScriptStart();
        Shell.Util.DebugLog.EchoToConsole = true;
        mConfig.Dispose();
    }
}

/*
 * Runs the update flow from an empty device to a loaded texture, and covers its side paths: a tree
 * that is already current, a file with a wrong digest, mobile data, no network, and the full
 * download on the city screen. InitializeAsync builds version 1, sets its app aside for the
 * device, changes one picture, builds version 2 and serves that. Tests boot the screen with
 * BootUpdateScreen, start the flow and step frames by hand until the recording host shows an alert
 * or the start of the scripts. Config, the debug log and the managers are static, so DisposeAsync
 * resets them for the next test.
 */
using System.Net;
using Engine.Assets;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using StandIns.Resources;

namespace Shell.Tests.Resources;

/// <summary>
/// The whole update on real files and real HTTP: the content build makes version 1 (packaged) and version 2
/// (published, one picture changed); a fresh device unpacks the package, checks against the server's list,
/// downloads what changed, records the version, loads the bundle record and loads an asset from the download.
/// </summary>
public sealed partial class EndToEndUpdateTests : IAsyncLifetime
{
    private readonly ContentFixture mContent = new();
    private ResourceWorld mDevice = null!;
    private ResourceServer mServer = null!;
    /// <summary>
    /// The text of both published lists, kept so that tests can work out what changed and compare
    /// it with the device's files.txt.
    /// </summary>
    private string mV1List = "", mV2List = "";

    public async Task InitializeAsync()
    {
        mContent.Build(resVersion: 1);
        // The second build writes to the same output folder, so the version 1 app has to be copied
        // away before it.
        var packagedApp = Path.Combine(mContent.Root, "app-v1");
        ContentFixture.CopyTree(Path.Combine(mContent.Output, "app"), packagedApp);
        mV1List = File.ReadAllText(Path.Combine(mContent.Output, "publish", "res", "android", "files1.txt"));

        var bg = Path.Combine(mContent.Content, "bundles", "textures", "common.vessk3d", "Texture", "Common", "bg.svg");
        // One colour in one picture is the whole difference between the versions, so exactly one
        // bundle should be built again.
        File.WriteAllText(bg, File.ReadAllText(bg).Replace("#2d3e63", "#7a2d63"));
        var v2 = mContent.Build(resVersion: 2);
        // Build clears Progress when it starts, so these lines can only come from the second
        // build.
        Assert.Contains(mContent.Progress, p => p.Contains("bundle lua/lua.vessk3d: unchanged"));
        Assert.Contains(mContent.Progress, p => p.Contains("bundle textures/common.vessk3d: built"));
        mV2List = File.ReadAllText(Path.Combine(v2.PublishFolder, "res", "android", "files2.txt"));

        mServer = new ResourceServer(v2.PublishFolder, IPAddress.Loopback, 0).Start();
        mDevice = new ResourceWorld();
        // The device holds the version 1 app while Config below asks for version 2; that gap is
        // what the update has to close.
        ContentFixture.CopyTree(packagedApp, mDevice.Facts.DataPath);
        (Config.XmlPath, Config.ResVersion, Config.IsPlayFirst, Config.IsShowVip) = (mServer.BaseAddress, 2, false, true);
        // the log tells what the flow did when a step fails
        Config.IsLog = true;
        Shell.Util.DebugLog.EchoToConsole = false;
        // Tests search the log for what the flow did, so lines left by an earlier test must go.
        Shell.Util.DebugLog.Clear();
        await Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        ScriptManager.GetInstance().Dispose();
        mDevice.Dispose();
        await mServer.DisposeAsync();
        mContent.Dispose();
        (Config.XmlPath, Config.ResVersion, Config.IsLog) = ("", 0, false);
        Shell.Util.DebugLog.EchoToConsole = true;
    }

    /// <summary>
    /// Brings the app up to the update screen without starting the update. The host is attached
    /// before the next frame, so that the recorder sees the controller's states from the first one
    /// on.
    /// </summary>
    private (DownloadController Flow, RecordingHost Host) BootUpdateScreen()
    {
        StartScene.Register(mDevice.World);
        mDevice.World.Scenes.LoadNow(SceneName.MAIN);
        mDevice.Frames(1);
        Assert.NotNull(ScriptManager.GetInstance().GetManager<ThreadManager>(ManagerName.Thread));

        var screen = AssetManager.Instace.LoadModule("Download")!;
        var flow = screen.GetComponent<DownloadController>()!;
        var host = new RecordingHost();
        flow.Host = host;
        mDevice.Frames(1);
        return (flow, host);
    }

    /// <summary>
    /// For runs that should succeed: an alert ends the wait at once and fails the test with the log
    /// attached, so there is no waiting out the sixty seconds. The short sleep leaves time for the
    /// worker threads between frames.
    /// </summary>
    private void RunUntil(Func<bool> done, RecordingHost host)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!done() && host.Alerts.Count == 0 && DateTime.UtcNow < deadline)
        {
            mDevice.Frames(1);
            Thread.Sleep(1);
        }
        var log = string.Join("\n", Shell.Util.DebugLog.Snapshot());
        Assert.True(host.Alerts.Count == 0, "alert shown: " + string.Join(", ", host.Alerts) + "\n" + log);
        Assert.True(done(), "the update did not finish in time\n" + log);
    }

    [Fact]
    public void AFreshDeviceUnpacksChecksDownloadsTheChangeAndLoadsFromIt()
    {
        var (flow, host) = BootUpdateScreen();
        Assert.False(File.Exists(mDevice.DataFolder + "files.txt"));

        flow.StartExtractAndUpdate();
        RunUntil(() => host.ScriptsStarted, host);

        // unpacked (states 5 → 1 → 2), then checked (4) and downloaded (3); a package that unpacks within one frame
        // shows no unpacking progress (1), and a check that hashes and downloads within one frame no checking (4)
        var states = host.States.Where(s => s != 1).ToArray();
        // The single-frame state 1 was filtered out above, which makes the first four states the
        // same on a fast and a slow machine.
        Assert.Equal([0, 5, 2, 0], states[..4]);
        var rest = states[4..];
        Assert.True(rest.SequenceEqual([4, 3]) || rest.SequenceEqual([3]), "after the unpack: " + string.Join(", ", rest));
        var changed = FileList.Parse(mV2List).Select(e => e.StoredName).Except(FileList.Parse(mV1List).Select(e => e.StoredName)).ToList();
        // The stored name is the bundle's name, a dash and a part that varies, so the text before
        // the dash is enough to identify the bundle.
        Assert.Equal(["textures/common"], changed.Select(n => n.Split('-')[0]));
        Assert.Equal(changed.Count, flow.DownloadedCount);
        Assert.Equal(mV2List, File.ReadAllText(mDevice.DataFolder + "files.txt"));
        foreach (var entry in FileList.Parse(mV2List))
            Assert.Equal(entry.Digest, Shell.Util.Util.md5file(mDevice.BundleFolder + entry.LocalName));
        Assert.Equal(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
        // With one changed bundle the last label reads (1/1).
        Assert.Equal($"更新完成 ({changed.Count}/{changed.Count})", host.Labels[^1]);

        Assert.Equal("textures/common.vessk3d", AssetManager.Instace.GetAssetBundleName("Texture/Common/bg.png"));
        var bg = AssetManager.Instace.LoadTexture2D("Texture/Common/bg.png")!;
        Assert.Equal((256, 128), (bg.Width, bg.Height));
        // The version 2 build's own tree supplies the expected picture. Equal PNG bytes show that
        // the asset came from the downloaded bundle and not from the packaged version 1.
        var published = AssetBundle.LoadFromFile(Path.Combine(mContent.Output, "tree", "assetbundle", "textures", "common.vessk3d"))!;
        Assert.Equal(published.LoadAsset<Texture2D>("bg")!.Png, bg.Png);
        published.Unload(true);
        Assert.NotNull(AssetManager.Instace.LoadAtCommon("Alert"));
        Assert.Contains("textures/common.vessk3d", AssetManager.Instace.dicAB.Keys);
    }

    [Fact]
    public void ACurrentTreeGoesStraightToTheBundleRecord()
    {
        // The first run brings the device up to version 2; the second controller then starts on
        // that same tree and must show no label and fetch nothing.
        var (flow, host) = BootUpdateScreen();
        flow.StartExtractAndUpdate();
        RunUntil(() => host.ScriptsStarted, host);

        var (second, secondHost) = (AssetManager.Instace.LoadModule("Download")!.GetComponent<DownloadController>()!, new RecordingHost());
        second.Host = secondHost;
        mDevice.Frames(1);
        second.StartExtractAndUpdate();
        RunUntil(() => secondHost.ScriptsStarted, secondHost);

        Assert.Empty(secondHost.Labels);
        Assert.Equal(0, second.DownloadedCount);
    }

    [Fact]
    public void AListedFileThatFailsItsDigestIsAFailedUpdateNotALoadedFile()
    {
        var published = Path.Combine(mContent.Output, "publish", "res", "android", "assetbundle");
        var changed = FileList.Parse(mV2List).First(e => e.StoredName.StartsWith("textures/common", StringComparison.Ordinal));
        // The list and its signature stay valid; only the body behind one listed name is wrong, so
        // the digest check of the download has to catch it.
        File.WriteAllText(Path.Combine(published, changed.StoredName), "tampered");
        var (flow, host) = BootUpdateScreen();

        flow.StartExtractAndUpdate();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (host.Alerts.Count == 0 && !host.ScriptsStarted && DateTime.UtcNow < deadline) mDevice.Frames(1);

        Assert.Equal(["更新失败，请重试"], host.Alerts);
        Assert.False(host.ScriptsStarted);
        // The rejected bytes must not be left under the bundle's name, where they could be loaded
        // later.
        Assert.False(File.Exists(mDevice.BundleFolder + changed.LocalName));
        Assert.NotEqual(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
    }

    [Fact]
    public void TheCityScreenFetchesTheFullSetForANewPlayerAndLeavesNewPlayerMode()
    {
        StartScene.Register(mDevice.World);
        mDevice.World.Scenes.LoadNow(SceneName.MAIN);
        mDevice.Frames(1);
        // The new-player mark and the two Config values are set before the component is added,
        // since its start depends on them.
        mDevice.World.Preferences.SetInt(VersionKeys.IsNewer, 1);
        (Config.IsLogined, Config.ResLoadType) = (true, 2);
        try
        {
            var city = new SceneObject(mDevice.World, "City").AddComponent<CityController>();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (mDevice.World.Preferences.GetInt(VersionKeys.IsNewer, 1) != 0 && DateTime.UtcNow < deadline) mDevice.Frames(1);

            // The default of 1 makes a missing key count as still new, so only a written 0 passes.
            Assert.Equal(0, mDevice.World.Preferences.GetInt(VersionKeys.IsNewer, 1));
            Assert.Equal(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
            // This test unpacks no package, so all the files of version 2, not just the changed
            // picture, had to come over the network.
            foreach (var entry in FileList.Parse(mV2List))
                Assert.Equal(entry.Digest, Shell.Util.Util.md5file(mDevice.BundleFolder + entry.LocalName));
            Assert.True(city.IsDownOK(mDevice.BundleFolder + "lua/lua.vessk3d"));
            Assert.Equal("lua/lua.vessk3d", AssetManager.Instace.GetAssetBundleName("Main.lua"));
            Assert.False(city.IsCorss);
        }
        finally
        {
            (Config.IsLogined, Config.ResLoadType) = (false, 0);
        }
    }

    /// <summary>
    /// Each case breaks one condition: the first has the load type but no new player, the second a
    /// new player but another load type.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    public void TheCityScreenDoesNothingOutsideNewPlayerModeOrWithoutTheChannelSwitch(int isNewer, int loadType)
    {
        mDevice.World.Preferences.SetInt(VersionKeys.IsNewer, isNewer);
        (Config.IsLogined, Config.ResLoadType) = (true, loadType);
        try
        {
            new SceneObject(mDevice.World, "City").AddComponent<CityController>();
            // Nothing is expected to happen, so there is no event to wait for; thirty frames give
            // an unwanted download the chance to show itself.
            mDevice.Frames(30);
            Assert.False(Directory.Exists(mDevice.BundleFolder));
            Assert.DoesNotContain(Shell.Util.DebugLog.Snapshot(), l => l.StartsWith("加载远程MD5列表"));
        }
        finally
        {
            (Config.IsLogined, Config.ResLoadType) = (false, 0);
        }
    }

    [Fact]
    public void OnMobileDataThePlayerIsAskedFirstAndYesDownloads()
    {
        mDevice.Facts.Reachability = Engine.Platform.NetworkReachability.Carrier;
        var (flow, host) = BootUpdateScreen();
        flow.StartExtractAndUpdate();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (host.Alerts.Count == 0 && DateTime.UtcNow < deadline) mDevice.Frames(1);

        // The expected size is the sum over entries that are new in version 2, in KiB, divided by
        // 1024 and shown with two decimals whatever the machine's culture.
        var size = FileList.Parse(mV2List).Except(FileList.Parse(mV1List)).Sum(e => e.SizeKiB) / 1024;
        Assert.Equal(["检测到有文件需要更新，大小约[FB893D]" + size.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "M[-]，\n但当前您使用的是移动网络，是否继续更新？"], host.Alerts);
        Assert.Equal(0, flow.DownloadedCount);

        var answer = host.LastClose!;
        // Cleared before answering, since RunUntil would take the old question for a new alert.
        host.Alerts.Clear();
        answer(1);
        RunUntil(() => host.ScriptsStarted, host);
        Assert.Equal(1, flow.DownloadedCount);
    }

    [Fact]
    public void WithoutANetworkTheUpdateStopsAtItsAlert()
    {
        mDevice.Facts.Reachability = Engine.Platform.NetworkReachability.NotReachable;
        var (flow, host) = BootUpdateScreen();
        flow.StartExtractAndUpdate();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (host.Alerts.Count == 0 && DateTime.UtcNow < deadline) mDevice.Frames(1);

        Assert.Equal(["检测到没有联网，请您联网后再重新进入游戏"], host.Alerts);
        host.LastClose!(1);
        // These frames would let a flow that wrongly went on after the alert start its scripts or
        // a download.
        mDevice.Frames(120);
        Assert.False(host.ScriptsStarted);
        Assert.Equal(0, flow.DownloadedCount);
        Assert.Contains("退出游戏！", Shell.Util.DebugLog.Snapshot());
    }
}

/*
 * Runs the two loading screens, LoadXmlController and LoadController, through download, digest
 * check, parsing and the step into the game, and through their failures. InitializeAsync builds
 * and serves version 1 of the content and points the static Config and managers at this test's
 * device. A test then prepares local files, the stored version or the published digest, calls
 * StartScreen, and steps frames with Frame or RunUntil. The outcome is read from the recording
 * host, the script calls, the server's request lines, the log and the stored preferences. Because
 * Config, the managers and XmlModel are shared, shell state is reset before and after each test.
 */
using System.Net;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Tests.Resources;
using Shell.Util;
using StandIns.Resources;

namespace Shell.Tests.Tables;

/// <summary>
/// The loading screens on a headless device against the content build's data package served over real HTTP by
/// the resource stand-in, with a real worker thread and a recording script host.
/// </summary>
public sealed class LoadScreenTests : IAsyncLifetime
{
    private readonly ContentFixture mContent = new();
    private readonly List<string> mRequests = new();
    private readonly RecordingLoadHost mHost = new();
    private readonly RecordingScripts mScripts = new();
    private TableLog mLog = null!;
    private ResourceWorld mDevice = null!;
    private ResourceServer mServer = null!;
    private string mPackage = "";
    private string mPublishedDigest = "";

    public async Task InitializeAsync()
    {
        // The reset comes first, since Config and the script managers outlive a single test;
        // everything configured below would be lost if it ran later.
        ShellTestWorld.ResetShellState();
        mLog = new TableLog();
        var build = mContent.Build(resVersion: 1);
        mPackage = Path.Combine(build.PublishFolder, "xml", "1", "android", XmlPackage.FileName);
        mPublishedDigest = Path.Combine(build.PublishFolder, "xml", "1", "android", XmlPackage.DigestFileName);
        // Port 0 lets the system pick a free port, so the address is known only once the server
        // has started, and Config.XmlPath is filled from BaseAddress afterwards.
        mServer = new ResourceServer(build.PublishFolder, IPAddress.Loopback, 0, line => { lock (mRequests) mRequests.Add(line); }).Start();
        mDevice = new ResourceWorld();
        // The start scene must be known to the world, because the return to login is observed as a
        // pending load of it.
        StartScene.Register(mDevice.World);
        (Config.XmlPath, Config.XmlVersion, Config.IsShowVip, Config.InitXml) = (mServer.BaseAddress, 1, true, false);
        ScriptManager.GetInstance().AddManager(ManagerName.Thread, mDevice.StartWorker());
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, mScripts);
        mHost.GlobalModel = new StandInGlobalModel();
        await Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The host received these bundles from the screens without closing them, so they are
        // released here, while the device still exists.
        foreach (var bundle in mHost.SearchBundles) bundle.Unload(true);
        mDevice.Dispose();
        await mServer.DisposeAsync();
        mContent.Dispose();
        mLog.Dispose();
        ShellTestWorld.ResetShellState();
    }

    /// <summary>
    /// The name is appended directly, so BundleFolder has to end with a separator for the file to
    /// lie inside it.
    /// </summary>
    private string LocalPackage => mDevice.BundleFolder + XmlPackage.FileName;
    private string LocalDigest => mDevice.BundleFolder + XmlPackage.DigestFileName;

    private T StartScreen<T>(string name) where T : PackageLoadController, new()
    {
        var screen = new SceneObject(mDevice.World, name).AddComponent<T>();
        // The host can be assigned only after the component exists, so it has to be in place
        // before the first frame is run; callers get the screen back and then start stepping.
        screen.Host = mHost;
        return screen;
    }

    /// <summary>One frame of the world and the update manager's pass, as the boot behaviour runs it every frame.</summary>
    private void Frame()
    {
        mDevice.Frames(1);
        UpdateManager.GetInstance().Update(1f / 60f);
    }

    /// <summary>
    /// Ends when the condition holds, when an alert appears, or after 30 seconds, and only the last
    /// fails the assertion. A test that expects success therefore also checks that there are no
    /// alerts, and one that expects a failure passes a condition that is never true and so waits
    /// for the alert.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done() && mHost.Alerts.Count == 0 && DateTime.UtcNow < deadline)
        {
            Frame();
            // The pause gives the worker thread and the HTTP server time to progress between
            // frames.
            Thread.Sleep(1);
        }
        Assert.True(done() || mHost.Alerts.Count > 0, "timed out; log:\n" + string.Join("\n", mLog.Lines) + "\nerrors:\n" + string.Join("\n", mDevice.Errors));
    }

    private bool Entered(string function) => mScripts.Calls.Contains(function);

    [Fact]
    public void LoadXml_downloads_a_changed_package_parses_it_on_the_thread_and_enters_the_story()
    {
        // No version is stored and no package is on the device, so version 1 from Config counts as
        // changed and is downloaded.
        var screen = StartScreen<LoadXmlController>("LoadXml");
        RunUntil(() => Entered("Game.EnterStory"));

        Assert.Empty(mHost.Alerts);
        Assert.Contains(mRequests, r => r.StartsWith("GET /xml/1/android/zip.ab?rnd=", StringComparison.Ordinal) && r.Contains(" 200 "));
        Assert.Contains(mLog.Lines, l => l.StartsWith("Load XML: " + mServer.BaseAddress + "/xml/1/android/zip.ab?rnd=", StringComparison.Ordinal));
        Assert.Contains(mRequests, r => r.StartsWith("GET /xml/1/android/zip.ab.md5?rnd=", StringComparison.Ordinal) && r.Contains(" 200 "));
        Assert.True(File.Exists(LocalPackage));
        // The digest kept beside the package is the MD5 of the file as it lies on the device;
        // later starts compare against it before scripts are searched.
        Assert.Equal(Shell.Util.Util.md5file(LocalPackage), File.ReadAllText(LocalDigest));
        Assert.Equal(1, mDevice.World.Preferences.GetInt(PackageLoadController.XmlVersionKey, 0));
        Assert.True(screen.isUpdateOK);

        // five tables: 0 at start, 0.9 once the package is in, then 0.2 + 0.8 × (i + 1) / 5
        Assert.Equal([0f, 261f, 104.4f, 150.8f, 197.2f, 243.6f, 290f], mHost.Fills.Select(f => MathF.Round(f.Width, 1)));
        // Widths are shares of 290: 0.9 gives 261, and the first parsed table gives 0.36 × 290 =
        // 104.4, so the fill drops back when parsing begins. The centre is half the width, 261 / 2
        // = 130.5, which keeps the left edge at 0.
        Assert.Equal((130.5f, 81f), (mHost.Fills[1].CentreX, mHost.Fills[1].AnimationX));
        // The percentages follow the same shares as the fills. The seventh step, at 100%, shows
        // the closing text instead of a number.
        Assert.Equal([
            "游戏正在初始化 0%...（不消耗流量）", "游戏正在初始化 90%...（不消耗流量）", "游戏正在初始化 36%...（不消耗流量）",
            "游戏正在初始化 52%...（不消耗流量）", "游戏正在初始化 68%...（不消耗流量）", "游戏正在初始化 84%...（不消耗流量）",
            "即将进入游戏，请稍后…",
        ], mHost.Labels);

        Assert.Equal(["background none", "parts True True False", "search zip.ab", "hide LoadXml True"], mHost.Calls);
        // This flag marks the tables as loaded; LoadController reads it to decide whether it still
        // has to open the package.
        Assert.True(Config.InitXml);
        Assert.Equal("诸葛亮", XmlModel.Get<Hero>(1005)!.name);
        Assert.Equal(5, new[] { "Item", "Hero", "Equip", "Level", "Monster" }.Count(t => XmlModel.GetInstance().GetXml(t) is not null));
        // The screen must remove both observers when it leaves, or the model would go on notifying
        // a screen that has been hidden and destroyed.
        Assert.False(mHost.GlobalModel!.HasObserver("Complete"));
        Assert.False(mHost.GlobalModel.HasObserver("Pause"));
    }

    [Fact]
    public void LoadXml_keeps_a_current_package_without_downloading_and_hides_the_vip_parts()
    {
        Directory.CreateDirectory(mDevice.BundleFolder);
        File.Copy(mPackage, LocalPackage);
        // The stored version equals Config.XmlVersion, and that is what prevents the download. No
        // digest is stored, which does not stop the tables from loading.
        mDevice.World.Preferences.SetInt(PackageLoadController.XmlVersionKey, 1);
        Config.IsShowVip = false;

        StartScreen<LoadXmlController>("LoadXml");
        RunUntil(() => Entered("Game.EnterStory"));

        Assert.Empty(mRequests);
        Assert.Empty(mHost.Alerts);
        Assert.Contains("parts False False False", mHost.Calls);
        // With the VIP parts hidden, the opening labels carry a waiting text without a percentage.
        Assert.Equal(["游戏正在初始化，请稍后... ", "游戏正在初始化，请稍后... "], mHost.Labels.Take(2));
        Assert.Equal("即将进入游戏，请稍后…", mHost.Labels[^1]);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("no index")]
    [InlineData("missing")]
    public void A_broken_package_shows_the_failure_alert_whose_close_returns_to_login(string damage)
    {
        // Three kinds of damage: a file cut to 64 bytes, a readable bundle without the table
        // index, and, for "missing", no file at all.
        Directory.CreateDirectory(mDevice.BundleFolder);
        if (damage == "garbage") File.WriteAllBytes(LocalPackage, File.ReadAllBytes(mPackage)[..64]);
        if (damage == "no index")
        {
            var writer = new Engine.Assets.BundleWriter();
            writer.Add(Engine.Assets.AssetKind.Text, "Item.xml", "<root/>"u8.ToArray());
            writer.WriteFile(LocalPackage);
        }
        // The stored version says the package is current, so the screen goes straight to opening
        // it. This holds for "missing" too: the server could supply version 1, but the version
        // decides, not the file's presence.
        mDevice.World.Preferences.SetInt(PackageLoadController.XmlVersionKey, 1);

        StartScreen<LoadXmlController>("LoadXml");
        RunUntil(() => false);

        Assert.Equal(["加载数据包失败！||1|1"], mHost.Alerts);
        Assert.Contains(mLog.Lines, l => l.StartsWith("Error: Load xml.assbundle failed!!", StringComparison.Ordinal));
        Assert.DoesNotContain("search zip.ab", mHost.Calls);
        Assert.False(Entered("Game.EnterStory"));

        // Set to true by hand so that the close action has something to reset; after the failed
        // load it would not show whether the action touched it.
        Config.InitXml = true;
        mHost.LastClose!();
        Assert.False(Config.InitXml);
        Assert.True(mDevice.World.Scenes.IsLoadPending); // return to login asked for the start scene
    }

    [Fact]
    public void A_package_the_server_does_not_have_ends_in_the_failure_alert_instead_of_waiting()
    {
        // Only version 1 was published, so the request for version 7 is answered with 404.
        Config.XmlVersion = 7;
        StartScreen<LoadXmlController>("LoadXml");
        RunUntil(() => false);

        Assert.Equal(["加载数据包失败！||1|1"], mHost.Alerts);
        Assert.Contains(mRequests, r => r.StartsWith("GET /xml/7/android/zip.ab", StringComparison.Ordinal) && r.EndsWith(" 404", StringComparison.Ordinal));
        // 0 is the default passed in, so it means that no version was stored and the next start
        // will try the download again.
        Assert.Equal(0, mDevice.World.Preferences.GetInt(PackageLoadController.XmlVersionKey, 0));
    }

    [Theory]
    [InlineData("as published", true, null)]
    [InlineData("upper case, with a line end", true, null)]
    [InlineData("missing", false, "could not be fetched (HTTP 404 Not Found); the package is downloaded unverified.")]
    [InlineData("malformed", false, "is not 32 hexadecimal digits; the package is downloaded unverified.")]
    public void Only_a_package_downloaded_against_its_published_digest_is_searched_for_scripts(string digest, bool searched, string? logged)
    {
        // Taken from the published package, so it is the value the server's digest file should
        // carry and the one expected on the device afterwards.
        var md5 = Shell.Util.Util.md5file(mPackage);
        if (digest == "upper case, with a line end") File.WriteAllText(mPublishedDigest, md5.ToUpperInvariant() + "\r\n");
        if (digest == "missing") File.Delete(mPublishedDigest);
        // The text has the right length, 31 digits plus one character, but "g" is not hexadecimal,
        // so it is rejected for its content and not its length.
        if (digest == "malformed") File.WriteAllText(mPublishedDigest, md5[..31] + "g");
        // a digest kept from an earlier download of the same bytes must not vouch for this one
        Directory.CreateDirectory(mDevice.BundleFolder);
        // The file and its digest are present but no version is stored, so the package is still
        // downloaded.
        File.Copy(mPackage, LocalPackage);
        File.WriteAllText(LocalDigest, md5);

        StartScreen<LoadXmlController>("LoadXml");
        RunUntil(() => Entered("Game.EnterStory"));

        Assert.Empty(mHost.Alerts);
        Assert.Contains(mRequests, r => r.StartsWith("GET /xml/1/android/zip.ab?rnd=", StringComparison.Ordinal));
        Assert.Equal(1, mDevice.World.Preferences.GetInt(PackageLoadController.XmlVersionKey, 0));
        Assert.Equal("诸葛亮", XmlModel.Get<Hero>(1005)!.name); // the tables load either way
        Assert.Equal(searched, mHost.Calls.Contains("search zip.ab"));
        // Without a usable published digest the older local one has to be gone as well, otherwise
        // the next start would accept this download as verified.
        Assert.Equal(searched, File.Exists(LocalDigest));
        // The kept digest is in plain lower case without a line end, even when the published one
        // was in upper case with a line end.
        if (searched) Assert.Equal(md5, File.ReadAllText(LocalDigest));
        else
        {
            Assert.Contains(mLog.Lines, l => l.StartsWith("The data package digest " + mServer.BaseAddress + "/xml/1/android/zip.ab.md5?rnd=", StringComparison.Ordinal)
                                             && l.EndsWith(logged!, StringComparison.Ordinal));
            Assert.Contains("The data package is not verified (no digest was kept for it); its scripts are not searched.", mLog.Lines);
        }
    }

    [Theory]
    [InlineData("package changed after publishing")]
    [InlineData("digest of other bytes")]
    public void A_package_that_does_not_match_its_published_digest_is_a_failed_download(string damage)
    {
        // Either side of the comparison is changed: extra bytes give the package another MD5, or a
        // well-formed digest of 32 digits that does not belong to it replaces the published one.
        // Unlike an absent or malformed digest, a mismatch rejects the package.
        if (damage == "package changed after publishing") File.AppendAllText(mPackage, "-- print('injected')");
        else File.WriteAllText(mPublishedDigest, new string('0', 32));

        StartScreen<LoadXmlController>("LoadXml");
        RunUntil(() => false);

        Assert.Equal(["加载数据包失败！||1|1"], mHost.Alerts);
        Assert.Contains(mLog.Lines, l => l.StartsWith("下载失败:" + mServer.BaseAddress + "/xml/1/android/zip.ab?rnd=", StringComparison.Ordinal)
                                         && l.Contains("does not match the listed"));
        Assert.Equal(0, mDevice.World.Preferences.GetInt(PackageLoadController.XmlVersionKey, 0));
        // Neither file may remain and no version may be stored, so a later start finds nothing
        // that passes for a completed download.
        Assert.False(File.Exists(LocalPackage));
        Assert.False(File.Exists(LocalDigest));
        Assert.DoesNotContain("search zip.ab", mHost.Calls);
        Assert.False(Entered("Game.EnterStory"));

        mHost.LastClose!();
        Assert.True(mDevice.World.Scenes.IsLoadPending); // back to login
    }

    [Theory]
    [InlineData("unchanged", true)]
    [InlineData("a byte appended", false)]
    [InlineData("rebuilt with a script added", false)]
    [InlineData("digest removed", false)]
    [InlineData("digest of other bytes", false)]
    public void A_kept_package_is_searched_for_scripts_only_while_it_has_its_verified_digest(string change, bool searched)
    {
        Directory.CreateDirectory(mDevice.BundleFolder);
        File.Copy(mPackage, LocalPackage);
        // The published digest doubles as the kept one, so the "unchanged" case starts from a
        // matching pair. The version set below rules out a download that would replace both.
        File.Copy(mPublishedDigest, LocalDigest);
        mDevice.World.Preferences.SetInt(PackageLoadController.XmlVersionKey, 1);
        if (change == "a byte appended") File.AppendAllText(LocalPackage, "x");
        // The rebuilt bundle opens and parses like the published one, so only the digest
        // comparison can tell them apart.
        if (change == "rebuilt with a script added") RebuildWithScript(LocalPackage);
        if (change == "digest removed") File.Delete(LocalDigest);
        if (change == "digest of other bytes") File.WriteAllText(LocalDigest, new string('0', 32));

        StartScreen<LoadXmlController>("LoadXml");
        RunUntil(() => Entered("Game.EnterStory"));

        Assert.Empty(mRequests);
        Assert.Empty(mHost.Alerts);
        Assert.Equal("诸葛亮", XmlModel.Get<Hero>(1005)!.name); // the tables load either way
        Assert.Equal(searched, mHost.Calls.Contains("search zip.ab"));
        // Exactly one of two things happens: the bundle is passed on for script search, or the log
        // says why it is not.
        Assert.Equal(!searched, mLog.Lines.Any(l => l.StartsWith("The data package is not verified (", StringComparison.Ordinal)
                                                    && l.EndsWith("); its scripts are not searched.", StringComparison.Ordinal)));
    }

    /// <summary>Writes the published package's assets again, plus a script, as a replaced package would carry.</summary>
    private void RebuildWithScript(string target)
    {
        var original = Engine.Assets.AssetBundle.LoadFromFile(mPackage)!;
        var writer = new Engine.Assets.BundleWriter();
        // Each entry is read as a TextAsset, so this works only while the package holds nothing
        // but text assets.
        foreach (var entry in original.Entries) writer.Add(entry.Kind, entry.Path, original.LoadAsset<Engine.Assets.TextAsset>(entry.Path)!.Bytes);
        original.Unload(true);
        writer.Add(Engine.Assets.AssetKind.Text, "Main.lua.bytes", "print('injected')"u8.ToArray());
        writer.WriteFile(target);
    }

    [Theory]
    // (screen, paused, game socket up, scripts' channel up, back to login): each screen checks its own connection
    [InlineData("LoadXml", false, false, true, true)]
    [InlineData("LoadXml", false, true, false, false)]
    [InlineData("LoadXml", true, false, false, false)]
    [InlineData("Load", false, true, false, true)]
    [InlineData("Load", false, false, true, false)]
    [InlineData("Load", true, false, false, false)]
    public void Resuming_without_its_connection_returns_to_login(string screen, bool paused, bool connected, bool scriptChannel, bool returns)
    {
        (mHost.Connected, mHost.ScriptChannelConnected, Config.InitXml) = (connected, scriptChannel, screen == "Load");
        // InitXml is true for this screen, so it only runs its display and needs no package.
        if (screen == "Load") StartScreen<LoadController>(screen);
        else StartScreen<LoadXmlController>(screen);
        // One frame lets the screen start and register its observers; a notification sent earlier
        // would reach nobody.
        Frame();
        // The value says whether the game is pausing (true) or resuming (false), and only resuming
        // can return to login. LoadXmlController then looks at the game socket and LoadController
        // at the scripts' channel: with the socket down and the channel up, the first returns and
        // the second stays.
        mHost.GlobalModel!.NotifyAnObserver("Pause", paused);
        Assert.Equal(returns, mDevice.World.Scenes.IsLoadPending); // return to login asks for the start scene
    }

    [Fact]
    public void Complete_from_the_global_model_asks_for_the_user_opens_the_city_and_stops_observing()
    {
        StartScreen<LoadXmlController>("LoadXml");
        Frame();
        // Drops what the screen recorded while starting, so the list compared below holds only the
        // reaction to "Complete".
        mHost.Calls.Clear();
        var model = mHost.GlobalModel!;
        model.NotifyAnObserver("Complete", null);
        // The second notification must have no effect: the first one removed the observer, so each
        // call appears once.
        model.NotifyAnObserver("Complete", null);

        Assert.Equal(["GetUser", "show City False", "hide LoadXml True"], mHost.Calls);
        Assert.False(model.HasObserver("Pause"));
    }

    [Fact]
    public void Load_opens_the_package_without_parsing_enters_the_game_and_asks_for_the_data()
    {
        StartScreen<LoadController>("Load");
        RunUntil(() => Entered("Game.EnterGame"));

        Assert.Empty(mHost.Alerts);
        // No tables are parsed here, so the bar goes from 0.2, the package opened, directly to 1
        // without steps in between.
        Assert.Equal([0f, 0.2f, 1f], mHost.Bars);
        Assert.Equal(["0%", "20%", "100%"], mHost.Labels);
        Assert.Equal(["text 10001", "text 10001", "text 10003"], mHost.Tips);
        Assert.Equal(["parts False False True", "search zip.ab", "DoInitializeData"], mHost.Calls);
        Assert.Null(XmlModel.GetInstance().GetXml("Hero"));
        Assert.False(Config.InitXml);
        // The screen stays and keeps observing, since it has only asked for the data and
        // "Complete" is still to come.
        Assert.True(mHost.GlobalModel!.HasObserver("Complete"));
    }

    [Fact]
    public void Load_with_the_tables_already_loaded_only_runs_the_display_for_two_seconds()
    {
        Config.InitXml = true;
        StartScreen<LoadController>("Load");
        // 100 frames of 1/60 s come to about 1.67 s, short of the two seconds, so the game must
        // not have been entered yet.
        for (var frame = 0; frame < 100 && !Entered("Game.EnterGame"); frame++) Frame();
        Assert.False(Entered("Game.EnterGame"));
        RunUntil(() => Entered("Game.EnterGame"));

        Assert.Empty(mRequests);
        // One opening value and 50 steps of 0.8 / 50 = 0.016 make 51: the second is 0.216 and the
        // last 0.2 + 50 × 0.016 = 1. The comparison uses five decimals because float steps do not
        // add up exactly.
        Assert.Equal(51, mHost.Bars.Count);
        Assert.Equal(0.2f + 0.8f / 50, mHost.Bars[1], 5);
        Assert.Equal(1f, mHost.Bars[^1], 5);
        Assert.Equal(["parts False False True", "DoInitializeData"], mHost.Calls);
    }

    [Fact]
    public void Load_with_local_data_never_downloads_and_its_failure_text_comes_from_the_scripts()
    {
        Config.IsUseLocalData = true;
        StartScreen<LoadController>("Load");
        RunUntil(() => false);

        Assert.Empty(mRequests);
        // The failure text is looked up through the scripts by id 10004, whereas LoadXmlController
        // shows a fixed text.
        Assert.Equal(["text 10004||1|1"], mHost.Alerts);
    }
}

/*
 * Runs the start-up flow against the built content and its local resource server, and reads the
 * results from the update screen, the log, the preferences and the data folder. Each test builds a
 * StartupWorld, boots it and advances frames until a condition holds; reaching the counted script
 * start marks a finished start-up. Tests about the screen alone delete the configuration first, so
 * the flow does not run on and change what they look at. Shell singletons and the log are shared
 * by the process, so a world must be disposed before the next one is built.
 */
using Shell.Core;
using Shell.Resources;
using Shell.Ui;

namespace Shell.Tests.Startup;

/// <summary>The update screen over the built content and its resource server: a fresh start, a second start, a failed list fetch.</summary>
public sealed class UpdateScreenTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// The caller owns the world and has to dispose it. Its data folder is new and empty, so the
    /// start counts as a first one.
    /// </summary>
    private StartupWorld FreshDevice() => new(content);

    [Fact]
    public void A_fresh_start_unpacks_downloads_what_the_package_lacks_records_the_version_and_starts_the_scripts()
    {
        using var world = FreshDevice();
        world.Boot();
        var screen = world.Screen;
        Assert.True(screen.HasAllNodes);

        world.RunUntil(() => world.ScriptStarts == 1, "the script start");

        // the downloads of three small files may end within one frame: the display is shown the state they left
        Assert.Equal(3, world.Flow.View.State);
        screen.Refresh(world.Flow.View);
        // Everything has arrived, so the received and the total size are the same figure.
        Assert.Equal("游戏更新中 " + content.DownloadMiB() + "/" + content.DownloadMiB(), screen.ProgressText);
        Assert.Matches(@"^\(\d+\.\d\d kb/s\)$", screen.RateText);
        // the package holds the main set; ui/controls and the others outside it are downloaded
        Assert.Contains(content.BeyondMainPackage(), l => l.StartsWith("ui/controls-", StringComparison.Ordinal));
        // Exactly the missing entries are fetched: fewer would leave gaps, more would repeat what
        // the package already holds.
        Assert.Equal(content.BeyondMainPackage().Length, world.Flow.DownloadedCount);
        // with several downloads at once every received byte is counted once
        var bytes = content.BeyondMainPackage().Sum(l => new FileInfo(Path.Combine(world.DataFolder, "assetbundle", Shell.Util.Util.GetFileNameWithoutMD5(l.Split('|')[0]))).Length);
        // File lengths are bytes while the view counts KiB, hence the division; six decimals
        // absorb floating-point error.
        Assert.Equal(bytes / 1024d, world.Flow.View.CurHasDownSize, 6);
        // The share of running downloads has to fall back to 0, since the label adds it to the
        // finished share and would count a file twice.
        Assert.Equal(0, world.Flow.View.CurDownSize);
        Assert.Equal(1, world.World.Preferences.GetInt(VersionKeys.ResVersion));
        Assert.Equal(1, world.LogCount(PendingScriptStart.LogLine));
        Assert.Contains("ui/controls.vessk3d", AssetManager.Instace.dicABName.Values);
        Assert.False(screen.IsAlertShown);
        Assert.NotNull(screen.Background?.Texture);
        Assert.NotNull(screen.HeroSpine);
    }

    /// <summary>
    /// In state 3 the label adds the running and finished KiB: 300 + 724 = 1024, shown as 1.00M of
    /// 2048, which is 2.00M. State 1 shows the progress with two decimals, and state 4 rounds 33.7
    /// to 34%. State 4 is given a rate but must hide it.
    /// </summary>
    [Theory]
    [InlineData(1, 0.255f, "", 0, 0, 0, "游戏正在初始化(不消耗流量)首次初始化需要较长时间，请稍后…", "25.50%", "")]
    [InlineData(3, 0.5f, "(12.00 kb/s)", 2048, 300, 724, "游戏更新中", "游戏更新中 1.00M/2.00M", "(12.00 kb/s)")]
    [InlineData(4, 0.337f, "(9.00 kb/s)", 0, 0, 0, "校验文件中", "34%", "")]
    public void The_display_shows_each_states_labels(int state, float progress, string rate, double all, double running, double done,
        string tips, string label, string rateLabel)
    {
        using var world = FreshDevice();
        world.Boot();

        world.Screen.Refresh(new UpdateView(state, progress, rate, all, running, done));

        Assert.Equal((tips, label, rateLabel), (world.Screen.TipsText, world.Screen.ProgressText, world.Screen.RateText));
        Assert.Equal(progress, world.Screen.BarValue, 3);
    }

    [Fact]
    public void A_second_start_with_nothing_changed_reaches_the_script_start_without_fetching_the_list()
    {
        // Kept outside either world's own root, which is deleted on dispose, so the second start
        // finds what the first one left.
        var data = Directory.CreateTempSubdirectory("shell-startup-data-").FullName;
        try
        {
            // This block ends before the second world is built: disposing saves the preferences
            // and releases the singletons the next start sets up anew.
            using (var first = new StartupWorld(content, dataFolder: data))
            {
                first.Boot();
                first.RunUntil(() => first.ScriptStarts == 1, "the first start");
            }
            // Disposed at the end of the try block, so its preferences are saved before the folder
            // is deleted.
            using var second = new StartupWorld(content, dataFolder: data);
            second.Boot();
            second.RunUntil(() => second.ScriptStarts == 1, "the second start");

            // Neither unpacking nor the remote list is needed; the last check shows that the local
            // record was verified instead.
            Assert.Equal(0, second.LogCount("无文件开始解压到："));
            Assert.Equal(0, second.LogCount("加载远程MD5列表---->>>"));
            Assert.Equal(0, second.Flow.DownloadedCount);
            Assert.Equal(1, second.LogCount("Check Assetbundle Record Success!"));
        }
        finally { Directory.Delete(data, true); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_screens_own_music_plays_only_while_the_music_switch_is_on(int storedSwitch)
    {
        using var world = FreshDevice();
        // Stored before Boot, because the screen's start decides about the music.
        world.World.Preferences.SetInt(Shell.Core.Index.MusicKey, storedSwitch);
        try
        {
            world.Boot();
            var source = world.Flow.SceneObject.GetComponent<Engine.Audio.AudioSource>();
            // The source and its clip exist even with the switch off; just the enabled and playing
            // states differ.
            Assert.NotNull(source);
            Assert.Equal("download", source.Clip?.Name);
            Assert.Equal(storedSwitch == 1, source.Enabled);
            Assert.Equal(storedSwitch == 1, source.IsPlaying);
            Assert.True(source.Loop);
        }
        finally { AudioManager.GetInstance().IsMusic = true; }
    }

    [Fact]
    public void The_screen_start_sends_the_loading_tracking_event_once()
    {
        using var world = FreshDevice();
        // Without a configuration the start-up keeps retrying it, so the screen stays up for the
        // frames below.
        File.Delete(world.ConfigFile);
        world.Boot();
        world.Frames(10);
        // The ten extra frames would reveal an event sent again on every frame or retry.
        Assert.Equal(1, world.LogCount("ExtraFunction----7201,{\"extraType\":\"7201\",\"eventName\":\"LOADING\"}"));
    }

    [Fact]
    public void On_mobile_data_the_download_waits_for_the_players_yes_on_the_size_prompt()
    {
        using var world = FreshDevice();
        // Set before Boot, so the network check already sees mobile data when the download size is
        // known.
        world.Facts.Reachability = Engine.Platform.NetworkReachability.Carrier;
        world.Boot();
        world.RunUntil(() => world.Screen.IsAlertShown, "the mobile-data prompt");
        Assert.StartsWith("检测到有文件需要更新，大小约[FB893D]" + content.DownloadMiB() + "[-]，\n", world.Screen.AlertText);
        Assert.EndsWith("但当前您使用的是移动网络，是否继续更新？", world.Screen.AlertText);
        // The prompt stays unanswered for thirty frames, and no download may begin meanwhile.
        world.Frames(30);
        Assert.Equal(0, world.Flow.DownloadedCount);

        // 1 is the code the YES button reports, so this answers the prompt without a click.
        world.Flow.Close(1);
        world.RunUntil(() => world.ScriptStarts == 1, "the start-up after YES");
        Assert.Equal(content.BeyondMainPackage().Length, world.Flow.DownloadedCount);
    }

    [Theory]
    [InlineData(Engine.Platform.NetworkReachability.LocalArea, 1)]
    [InlineData(Engine.Platform.NetworkReachability.Carrier, 2)]
    [InlineData(Engine.Platform.NetworkReachability.NotReachable, 3)]
    public void Reachability_is_told_as_wifi_carrier_or_none(Engine.Platform.NetworkReachability reach, int code)
    {
        using var world = FreshDevice();
        File.Delete(world.ConfigFile);
        world.Facts.Reachability = reach;
        world.Boot();
        Assert.Equal(code, world.Flow.IsNetworkReachability());
    }

    /// <summary>
    /// The position is linear in the bar value, from -325 to 321, a span of 646: at 0.5 it is -325
    /// + 323 = -2.
    /// </summary>
    [Theory]
    [InlineData(0f, -325f)]
    [InlineData(0.5f, -2f)]
    [InlineData(1f, 321f)]
    public void The_hero_figure_follows_the_bar(float value, float x)
    {
        using var world = FreshDevice();
        File.Delete(world.ConfigFile);
        world.Boot();
        // The figure may not be there right after Boot, and SetBar can only be checked on it once
        // it exists.
        world.RunUntil(() => world.Screen.HeroSpine is not null, "the hero figure");
        world.Screen.SetBar(value);
        Assert.Equal(x, world.Screen.HeroSpine!.Transform.LocalPosition.X, 3);
        // The height stays fixed; the bar moves the figure sideways only.
        Assert.Equal(12f, world.Screen.HeroSpine.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_hero_never_covers_the_status_text_wherever_it_runs_along_the_bar()
    {
        using var world = FreshDevice();
        File.Delete(world.ConfigFile);
        world.Boot();
        world.RunUntil(() => world.Screen.HeroSpine is not null, "the hero figure");
        // Gives the label a real text, so that its bounds have an extent the hero could cover.
        world.Screen.SetTips("正在检查资源版本，请稍候");
        // Hero and text are both measured relative to the hero's parent, so their bounds share one
        // coordinate system.
        var bar = world.Screen.HeroSpine!.Transform.Parent!;
        var tips = bar.Find("Bar/Tips1")!;
        // 0.125 is exact in binary, so the sum hits 1 without rounding error and nine positions
        // are checked, both ends included.
        for (var value = 0f; value <= 1f; value += 0.125f)
        {
            world.Screen.SetBar(value);
            var hero = Widgets.WidgetMath.CalculateRelativeBounds(bar, world.Screen.HeroSpine.Transform);
            var text = Widgets.WidgetMath.CalculateRelativeBounds(bar, tips);
            // Two boxes overlap when their ranges cross on both axes; edges that merely touch do
            // not count.
            var overlap = hero.Min.X < text.Max.X && text.Min.X < hero.Max.X && hero.Min.Y < text.Max.Y && text.Min.Y < hero.Max.Y;
            Assert.False(overlap, $"at {value} the hero {hero.Min}..{hero.Max} covers the status text {text.Min}..{text.Max}");
        }
    }

    [Fact]
    public void A_failed_list_fetch_shows_the_alert_and_its_button_checks_again()
    {
        // The channel announces resource version 99, whose list cannot be fetched, so every check
        // ends in the alert.
        using var channels = new ChannelServer(ChannelServer.ChannelTxt(content.Server.BaseAddress, resVersion: 99));
        using var world = new StartupWorld(content, file => File.WriteAllText(file, StartupWorld.ConfigXml(channels.Host, "5")));
        world.Boot();
        world.RunUntil(() => world.Screen.IsAlertShown, "the alert");
        Assert.Equal("更新失败，请重试", world.Screen.AlertText);
        Assert.Equal(1, world.LogCount("加载远程MD5列表---->>>"));

        world.Flow.Close(1);
        // Checked before another frame runs: the old alert must be gone, or the wait below would
        // end at once on it.
        Assert.False(world.Screen.IsAlertShown);
        world.RunUntil(() => world.Screen.IsAlertShown, "the alert after the second check");
        // The log count proves a second fetch; a reappearing alert alone would not.
        Assert.Equal(2, world.LogCount("加载远程MD5列表---->>>"));
        Assert.Equal(0, world.ScriptStarts);
    }

    /// <summary>
    /// The flags are bits: 1 shows YES, 2 shows NO, and 3 shows both.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    public void The_alert_shows_the_buttons_of_its_flags_and_reports_the_one_clicked(int flags, bool yes, bool no)
    {
        using var world = FreshDevice();
        File.Delete(world.ConfigFile);
        world.Boot();
        var closed = new List<uint>();
        world.Flow.ShowAlert("text", flags, null, closed.Add);
        var grid = world.Screen.Root.Transform.Find("Alert/ButtonGrid")!;
        Assert.Equal(yes, grid.Find("YES")!.SceneObject.ActiveSelf);
        Assert.Equal(no, grid.Find("NO")!.SceneObject.ActiveSelf);
        Assert.Equal("确定", grid.Find("YES/Label")!.SceneObject.GetComponent<Widgets.Label>()!.Text);
        Assert.Equal("取消", grid.Find("NO/Label")!.SceneObject.GetComponent<Widgets.Label>()!.Text);
        Assert.Equal("提示", world.Screen.Root.Transform.Find("Alert/Title")!.SceneObject.GetComponent<Widgets.Label>()!.Text);

        // With both buttons shown YES is clicked. The callback receives 1 for YES and 2 for NO.
        grid.Find(yes ? "YES" : "NO")!.SceneObject.GetComponent<Widgets.Button>()!.Click();
        Assert.Equal([yes ? 1u : 2u], closed);
        Assert.False(world.Screen.IsAlertShown);
        // The alert is already closed, so another answer must not reach the callback a second
        // time.
        world.Flow.Close(1);
        Assert.Single(closed);
    }
}

/*
 * Follows the start from reading the configuration, through the channel-list request, to the
 * update and the script start. Most tests boot a StartupWorld whose configuration file points at a
 * local ChannelServer or at a port where nothing listens, then run frames until a log line or
 * request count shows the stage was reached. Progress is judged by log lines, the text on the
 * screen and the number of timers in UpdateManager. The built content is a class fixture shared by
 * the tests.
 */
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Startup;

/// <summary>The channel-list load of each channel model over real HTTP, its 6-second retry timer, and the configuration load.</summary>
public sealed class ChannelListTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// Model 2 adds the platform and version to the address, and the channel as a suffix for
    /// GoogleIbexAndroid: version 2.1 with channel 9 gives version_id=2.1_9, while target Test
    /// leaves the suffix out. Models 1, 3, 5 and 7 use the address unchanged, and model 4 has none,
    /// so the result is null.
    /// </summary>
    [Theory]
    [InlineData("1", PlatformTarget.Test, "0", "http://x/list")]
    [InlineData("5", PlatformTarget.Test, "0", "http://x/list")]
    [InlineData("3", PlatformTarget.Test, "0", "http://x/list")]
    [InlineData("7", PlatformTarget.Test, "0", "http://x/list")]
    [InlineData("2", PlatformTarget.Test, "9", "http://x/list?platform_id=android_x&version_id=2.1")]
    [InlineData("2", PlatformTarget.GoogleIbexAndroid, "9", "http://x/list?platform_id=android_x&version_id=2.1_9")]
    [InlineData("2", PlatformTarget.GoogleIbexAndroid, "", "http://x/list?platform_id=android_x&version_id=2.1")]
    [InlineData("4", PlatformTarget.Test, "0", null)]
    public void Each_channel_model_asks_for_its_own_address(string model, PlatformTarget target, string channel, string? expected)
    {
        // The next line overwrites five process-wide Config values, so the snapshot is taken
        // first.
        using var config = new ConfigSnapshot();
        (Config.ChannelModel, Config.Target, Config.Channel, Config.Platform, Config.Version) = (model, target, channel, "android_x", "2.1");
        Assert.Equal(expected, DownloadController.ChannelListUrl("http://x/list"));
    }

    [Theory]
    [InlineData("5", "/channels/1/1.0.0/channel.txt?rnd=")]
    [InlineData("2", "/api/channel/serverList.php?platform_id=1&version_id=1.0.0")]
    [InlineData("", "/api/channel/serverList.php")]
    public void The_list_request_reaches_the_server_and_its_answer_starts_the_update(string model, string expectedRequest)
    {
        using var channels = new ChannelServer(ChannelServer.ChannelTxt(content.Server.BaseAddress));
        using var world = new StartupWorld(content, file => File.WriteAllText(file, StartupWorld.ConfigXml(channels.Host, model)));
        world.Boot();
        world.RunUntil(() => world.ScriptStarts == 1, "the script start");

        // Also proves that a good answer is not followed by a second request before the scripts
        // start.
        var request = Assert.Single(channels.Requests);
        // the device's channel SDK sets the target, which model "2" reads
        var expected = model == "2" && Config.Target == PlatformTarget.GoogleIbexAndroid ? expectedRequest + "_" + Config.Channel : expectedRequest;
        // Model 5 ends its address with a value after rnd= that the test does not fix, so only the
        // part before it is compared.
        if (model == "5") Assert.StartsWith(expected, request);
        else Assert.Equal(expected, request);
        // The address given inside the served list must end up as the path the update reads from.
        Assert.Equal(content.Server.BaseAddress, Config.XmlPath);
        Assert.Equal(1, world.LogCount("------Get SeverList Completed !!!------"));
    }

    [Fact]
    public void Model_4_fetches_no_list_and_goes_straight_to_the_update()
    {
        using var channels = new ChannelServer("");
        using var world = new StartupWorld(content, file => File.WriteAllText(file, StartupWorld.ConfigXml(channels.Host, "4")));
        world.Boot();
        world.RunUntil(() => world.LogCount("无文件开始解压到：") == 1, "the unpacking");
        // Seven seconds at 60 frames a second outlasts the six-second retry period, so a timer
        // started by mistake would have fired by now.
        world.Frames(60 * 7);

        Assert.Empty(channels.Requests);
        Assert.Equal(1, world.LogCount("无文件开始解压到："));
        // No list means nothing to retry, so no timer may have been left running.
        Assert.Equal(0, UpdateManager.GetInstance().TimerCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"dataset\": {\"version\": \"not a number\"}}")]
    public void A_bad_answer_is_retried_by_the_timer_every_six_seconds_until_a_good_one_comes(string badAnswer)
    {
        using var channels = new ChannelServer(badAnswer);
        using var world = new StartupWorld(content, file => File.WriteAllText(file, StartupWorld.ConfigXml(channels.Host, "5")));
        world.Boot();
        world.RunUntil(() => world.LogCount("------Get SeverList Failed !!!------") == 1, "the first failure");

        // the routine itself does not retry: one request until the timer fires
        world.Frames(60 * 5);
        // Five seconds have passed since the failure, one short of the timer's period.
        Assert.Single(channels.Requests);
        Assert.Equal("正在初始化配置1/2...", world.Screen.ProgressText);
        world.RunUntil(() => channels.Requests.Count == 2, "the timer's retry", 10);
        world.RunUntil(() => world.LogCount("------Get SeverList Failed !!!------") == 2, "the second failure");

        // Changed only after the second failure, so the third request is the first to get a usable
        // answer.
        channels.Body = ChannelServer.ChannelTxt(content.Server.BaseAddress);
        world.RunUntil(() => world.LogCount("------Get SeverList Completed !!!------") == 1, "the load after the answer was fixed", 15);
        Assert.Equal(3, channels.Requests.Count);
        // Thirteen seconds cover two more retry periods; a count that stays at 3 shows that
        // success stopped the timer.
        world.Frames(60 * 13);
        Assert.Equal(3, channels.Requests.Count);
    }

    [Fact]
    public void An_unreachable_list_server_is_retried_and_each_request_gives_up_after_five_seconds()
    {
        // FreePort yields a port where no server is started, so the requests fail without an
        // answer.
        using var world = new StartupWorld(content, file => File.WriteAllText(file, StartupWorld.ConfigXml("127.0.0.1:" + ChannelServer.FreePort(), "5")));
        world.Boot();
        world.RunUntil(() => world.LogCount("------Get SeverList Failed !!!------") == 1, "the first failure");
        world.Frames(60 * 13);
        // The first load is followed by two retries, about 6 and 12 seconds later, within the 13
        // seconds run here.
        Assert.Equal(3, world.LogCount("Load Channel XML:"));
        // Repeated failures must share one timer; starting another with each failure would
        // multiply the requests.
        Assert.Equal(1, UpdateManager.GetInstance().TimerCount);
    }

    [Fact]
    public void With_the_servers_down_the_player_is_told_after_a_few_attempts_and_the_start_goes_on_once_they_are_back()
    {
        // The port is kept in a variable because the server started later must appear at the
        // address already written to the configuration.
        var port = ChannelServer.FreePort();
        using var world = new StartupWorld(content, file => File.WriteAllText(file, StartupWorld.ConfigXml("127.0.0.1:" + port, "5")));
        world.Boot();
        // Stops one failure short of the limit to show that the ordinary progress text is still
        // there.
        world.RunUntil(() => world.LogCount("------Get SeverList Failed !!!------") == DownloadController.ChannelFailuresBeforeNotice - 1, "the early failures");
        Assert.Equal("正在初始化配置1/2...", world.Screen.ProgressText);

        world.RunUntil(() => world.LogCount("------Get SeverList Failed !!!------") == DownloadController.ChannelFailuresBeforeNotice, "the failure that tells the player");
        Assert.Equal("当前没有联网，请您先联网后再进行操作！", world.Screen.ProgressText);
        Assert.False(world.Screen.IsAlertShown);
        // The notice does not end the attempts: the timer is still running, and the recovery below
        // depends on it.
        Assert.Equal(1, UpdateManager.GetInstance().TimerCount);

        using var back = new ChannelServer(ChannelServer.ChannelTxt(content.Server.BaseAddress), port);
        world.RunUntil(() => world.LogCount("------Get SeverList Completed !!!------") == 1, "the recovery", 20);
        Assert.NotEqual("当前没有联网，请您先联网后再进行操作！", world.Screen.ProgressText);
        world.RunUntil(() => world.ScriptStarts == 1, "the script start");
        // Once the list has loaded, the retry timer has to be gone.
        Assert.Equal(0, UpdateManager.GetInstance().TimerCount);
    }

    [Fact]
    public void An_unreadable_configuration_is_read_again_until_it_can_be()
    {
        // File.Delete stands where other tests write the file, so the world boots with no
        // configuration at all.
        using var world = new StartupWorld(content, File.Delete);
        world.Boot();
        world.RunUntil(() => world.LogCount("Config->重新加载") >= 3, "the retries");
        Assert.Equal("加载游戏配置失败", world.Screen.ProgressText);
        Assert.Equal(0, world.LogCount("Config->加载成功"));

        // The restored file names a port without a server, which holds the start at the
        // channel-list stage, where the text shows step 1 of 2 and the bar stands at 0.5.
        File.WriteAllText(world.ConfigFile, StartupWorld.ConfigXml("127.0.0.1:" + ChannelServer.FreePort(), "5"));
        world.RunUntil(() => world.LogCount("Config->加载成功") == 1, "the load once the file is back");
        Assert.Equal("正在初始化配置1/2...", world.Screen.ProgressText);
        Assert.Equal(0.5f, world.Screen.BarValue);
    }
}

using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Util;

/// <summary>Screenshots, the clipboard and vibration as the scripts ask for them, over the world's device services.</summary>
public sealed class DeviceServiceTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("shell-device-").FullName;
    private readonly World mWorld;

    public DeviceServiceTests()
    {
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        DebugLog.Clear();
        Config.IsLog = true;
    }

    public void Dispose()
    {
        Config.IsLog = false;
        DebugLog.Clear();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    private List<string> Requested()
    {
        var paths = new List<string>();
        while (mWorld.Services.TryTakeScreenshotRequest(out var path)) paths.Add(path);
        return paths;
    }

    [Theory]
    [InlineData("share.png", true)]
    [InlineData("分享 1.png", true)]
    [InlineData("../share.png", false)]
    [InlineData("shots/share.png", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("c:share.png", false)]
    public void A_screenshot_goes_into_the_data_folder_under_a_plain_file_name_only(string name, bool taken)
    {
        mWorld.Services.CanCaptureScreen = true;
        SceneHelper.Screenshot(name);
        Assert.Equal(taken ? [mFolder + "/" + name] : [], Requested());
        Assert.Equal(!taken, DebugLog.Snapshot(5).Any(l => l.Contains("is not a plain file name", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_screen_clipboard_or_vibrator_the_requests_are_logged()
    {
        SceneHelper.Screenshot("share.png");
        SceneHelper.CopyText("邀请码 8F3K");
        SceneHelper.Vibrate();
        Assert.Empty(Requested());
        Assert.Equal(["Screenshot: there is no screen to capture", "CopyText: this device has no clipboard", "Vibrate: this device cannot vibrate"],
            DebugLog.Snapshot(3));
    }

    [Fact]
    public void The_clipboard_gets_the_text_and_a_headless_host_offers_no_screenshots()
    {
        var copied = new List<string>();
        mWorld.Services.Clipboard = copied.Add;
        SceneHelper.CopyText("邀请码 8F3K");
        Assert.Equal(["邀请码 8F3K"], copied);

        mWorld.Services.CanCaptureScreen = true;
        new GameHost(mWorld, new HeadlessBackend(100, 100), new HostOptions { FrameLimit = 1, RealTime = false }).Run();
        Assert.False(mWorld.Services.RequestScreenshot(Path.Combine(mFolder, "x.png")));
    }
}

/*
 * Follows device requests from SceneHelper to the world's services and to the debug log. A
 * screenshot request is queued as a path to be taken later, the clipboard is a delegate that
 * receives the text, and a request that cannot be served leaves a line in the log. The static log
 * is emptied around each test so that the snapshots hold only that test's lines.
 */
using Engine.Hosting;
using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Util;

/// <summary>Screenshots, the clipboard and vibration as the scripts ask for them, over the world's device services.</summary>
public sealed class DeviceServiceTests : IDisposable
{
    private readonly ShellTestWorld mShell = new();

    public DeviceServiceTests()
    {
        DebugLog.Clear();
        Config.IsLog = true;
    }

    public void Dispose()
    {
        DebugLog.Clear();
        mShell.Dispose();
    }

    /// <summary>
    /// Takes requests until none is left, so a second call returns an empty list unless more were
    /// made.
    /// </summary>
    private List<string> Requested()
    {
        var paths = new List<string>();
        while (mShell.World.Services.TryTakeScreenshotRequest(out var path)) paths.Add(path);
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
        // Without this flag a good name would be refused too, for want of a screen, and the rows
        // would not tell the names apart.
        mShell.World.Services.CanCaptureScreen = true;
        SceneHelper.Screenshot(name);
        Assert.Equal(taken ? [mShell.Folder + "/" + name] : [], Requested());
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
        mShell.World.Services.Clipboard = copied.Add;
        SceneHelper.CopyText("邀请码 8F3K");
        Assert.Equal(["邀请码 8F3K"], copied);

        // Set to true first, so the refusal below can only come from running the headless host for
        // its one frame.
        mShell.World.Services.CanCaptureScreen = true;
        new GameHost(mShell.World, new HeadlessBackend(100, 100), new HostOptions { FrameLimit = 1, RealTime = false }).Run();
        Assert.False(mShell.World.Services.RequestScreenshot(Path.Combine(mShell.Folder, "x.png")));
    }
}

/*
 * Runs the client twice on one temporary data folder, with a local resource server supplying what
 * it downloads. InitializeAsync starts the server before the content build, because the build
 * needs the server's port, and the server is given a folder inside the build's output. The test
 * then judges each run by its exit code and log, and the first also by its screenshot.
 */
using System.Net;
using StandIns.Resources;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The client in its window on a fresh data folder against the resource stand-in, as the run script starts it.</summary>
public sealed class StartupWindowTests : IAsyncLifetime
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("client-startup-").FullName;
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before it calls the test method.
    /// </summary>
    private ResourceServer mServer = null!;

    private string App => Path.Combine(mFolder, "content", "app");

    public Task InitializeAsync()
    {
        var publish = Path.Combine(mFolder, "content", "publish");
        Directory.CreateDirectory(publish);
        // Port 0 lets the system pick a free port, which is known only once the server runs.
        mServer = new ResourceServer(publish, IPAddress.Loopback, 0).Start();
        new ContentBuild.ContentBuilder(new ContentBuild.BuildOptions
        {
            ContentFolder = Path.Combine(RepoRoot(), "content"),
            OutputFolder = Path.Combine(mFolder, "content"),
            SettingsFile = Path.Combine(RepoRoot(), "settings", "deployment.json"),
            Package = "main",
            StandInPorts = new Dictionary<string, int> { ["resources"] = mServer.Port },
            Progress = _ => { },
        }).Build();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it was given a folder inside the one deleted next.
        await mServer.DisposeAsync();
        Directory.Delete(mFolder, true);
    }

    [Fact]
    public void A_fresh_start_updates_from_the_stand_in_and_reaches_the_script_start_then_a_second_start_downloads_nothing()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        var data = Path.Combine(mFolder, "data");
        var shot = Path.Combine(mFolder, "update.png");
        var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(90), "--data", data, "--app", App, "--frames", "420", "--screenshot", shot, "--log");

        Assert.True(code == 0, output);
        Assert.Contains("------Get SeverList Completed !!!------", output);
        Assert.Contains("无文件开始解压到：", output);
        Assert.Contains("本地缺少文件：" + mServer.BaseAddress + "/res/android/assetbundle/ui/controls-", output);
        Assert.Contains("[startup] scripts started", output);
        Assert.True(File.Exists(Path.Combine(data, "assetbundle", "ui", "controls.vessk3d")));

        // the loading picture covers the window: no pixel of the bare backdrop in the bottom-right corner
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Index of the pixel in the second-last row and column, at three bytes a pixel. For
        // 1334x750 that is (748 * 1334 + 1332) * 3 = 2997492.
        var corner = ((image.Height - 2) * image.Width + image.Width - 2) * 3;
        Assert.NotEqual(new byte[] { 18, 22, 34 }, image.Data[corner..(corner + 3)]);

        var (again, secondOutput) = ClientProcess.Run(TimeSpan.FromSeconds(90), "--data", data, "--app", App, "--frames", "240", "--log");
        Assert.True(again == 0, secondOutput);
        Assert.Contains("[startup] scripts started", secondOutput);
        // The text stops before the address, so a report of any missing file fails the run.
        Assert.DoesNotContain("本地缺少文件：", secondOutput);
        Assert.DoesNotContain("加载远程MD5列表", secondOutput);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries to the nearest folder holding the solution file; Parent is
        // null at the top, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (Game.slnx) is not above the test folder.");
    }
}

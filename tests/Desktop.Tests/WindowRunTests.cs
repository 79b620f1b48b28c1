/*
 * Starts the client as a separate process with various options and judges it from outside, by exit
 * code, log text, screenshots and the saved window.json. Most tests go through ClientProcess.Run
 * and let the client end by itself after a few frames. The fullscreen test instead keeps a
 * RunningClient alive, sends it keys and waits for the matching log lines. Tests that write data
 * make their own temporary folder and delete it in a finally block, so a failed assertion leaves
 * nothing behind.
 */
using StbImageSharp;

namespace Desktop.Tests;

public class WindowRunTests
{
    [Fact]
    public void Window_run_boots_the_start_scene_and_writes_a_screenshot_of_the_last_frame()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        var folder = Directory.CreateTempSubdirectory("client-run-").FullName;
        try
        {
            var shot = Path.Combine(folder, "out.png");
            var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(60),
                "--data", Path.Combine(folder, "data"), "--frames", "120", "--screenshot", shot, "--log", "--overlay");

            Assert.True(code == 0, output);
            Assert.Contains("Real Width: 1334 Scale: 1", output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // No --size is given, so this is the default window size, and the screenshot must
            // match it pixel for pixel.
            Assert.Equal((1334, 750), (image.Width, image.Height));
            // the backdrop fills the bottom-right corner, the log overlay draws light text bottom-left
            var corner = ((image.Height - 2) * image.Width + image.Width - 2) * 3;
            // The exact backdrop colour is expected here, while the startup test uses the same
            // three bytes to show that its picture covers the backdrop.
            Assert.Equal(new byte[] { 18, 22, 34 }, image.Data[corner..(corner + 3)]);
            // Walks a block 400 wide and 60 high in the bottom-left corner: i / 400 is the row and
            // i % 400 the column, so i = 850 means row 2, column 50. Only the red byte is read.
            // One value above 150 is enough, as the backdrop's red is 18.
            Assert.Contains(Enumerable.Range(0, 400 * 60), i => image.Data[((image.Height - 60 + i / 400) * image.Width + i % 400) * 3] > 150);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Window_size_option_is_measured_like_a_phone_screen()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        var folder = Directory.CreateTempSubdirectory("client-run-").FullName;
        try
        {
            var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(60),
                "--data", folder, "--size", "1000x500", "--frames", "5", "--log");
            Assert.True(code == 0, output);
            // The width follows the window's 2:1 shape at a height of 750: 750 * 1000 / 500 =
            // 1500.
            Assert.Contains("Real Width: 1500", output);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Multisampling_is_a_launch_option_the_window_starts_with()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        var folder = Directory.CreateTempSubdirectory("client-run-").FullName;
        try
        {
            var shot = Path.Combine(folder, "msaa.png");
            var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(60),
                "--data", folder, "--msaa", "on", "--frames", "5", "--screenshot", shot, "--log");
            Assert.True(code == 0, output);
            Assert.Contains("Real Width: 1334", output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // Turning multisampling on must change neither the measured width nor the screenshot
            // size of a default run.
            Assert.Equal((1334, 750), (image.Width, image.Height));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Headless_run_needs_no_display_and_stops_after_its_frames()
    {
        var folder = Directory.CreateTempSubdirectory("client-run-").FullName;
        try
        {
            // There is no display check before this run, so it also has to pass on a machine
            // without one; --frames makes it end.
            var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--data", folder, "--frames", "30", "--log");
            Assert.True(code == 0, output);
            Assert.Contains("Real Height: 750", output);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(30), "--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage: Game", output);
        Assert.Contains("--size WxH", output);
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_fullscreen_and_back_and_the_window_comes_back_where_it_was()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        var folder = Directory.CreateTempSubdirectory("client-run-").FullName;
        try
        {
            // The frame count is far more than the test needs, so the client stays up through all
            // key presses until it is killed.
            using (var client = RunningClient.Client("--gallery", "--data", folder, "--size", "1000x600", "--frames", "100000"))
            {
                // A fixed pause for the window to come up before the first key is sent.
                Thread.Sleep(3000);
                Assert.Equal((1000, 600), Shot(client, folder));
                Pointer.Press("F11");
                client.WaitFor("Fullscreen: on", TimeSpan.FromSeconds(10));
                // The log line announces the switch; the pause gives the window time to take its
                // new size before it is measured.
                Thread.Sleep(500);
                var full = Shot(client, folder);
                // The fullscreen size depends on the display, so it is only required to exceed the
                // windowed size both ways.
                Assert.True(full.Width > 1000 && full.Height > 600, $"fullscreen is {full}");
                Pointer.Press("alt+Return");
                client.WaitFor("Fullscreen: off", TimeSpan.FromSeconds(10));
                Thread.Sleep(500);
                Assert.Equal((1000, 600), Shot(client, folder));
                Pointer.Press("alt+Return");
                // Waits for the second such line, because the one from the F11 press is already in
                // the log and would end the wait at once.
                client.WaitFor("Fullscreen: on", TimeSpan.FromSeconds(10), 2);
                Thread.Sleep(500);
                client.Process.Kill();
            }
            // killed while fullscreen, nothing saved; a run that ends by its frames saves the windowed place
            var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(60), "--gallery", "--data", folder, "--size", "1100x640", "--frames", "30");
            Assert.True(code == 0, output);
            var saved = File.ReadAllText(Path.Combine(folder, "window.json"));
            Assert.Contains("\"Width\":1100", saved);
            Assert.Contains("\"Height\":640", saved);
            // without --size the remembered size is used
            var shot = Path.Combine(folder, "again.png");
            (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(60), "--gallery", "--data", folder, "--frames", "30", "--screenshot", shot);
            Assert.True(code == 0, output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1100, 640), (image.Width, image.Height));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>F12 in the window: the size of the frame it saved.</summary>
    private static (int Width, int Height) Shot(RunningClient client, string folder)
    {
        // Counted before the key press, so that a line from an earlier shot cannot satisfy the
        // wait. On the second call the count is 1 and the wait is for 2.
        var before = client.Count("Screenshot: ");
        Pointer.Press("F12");
        client.WaitFor("Screenshot: ", TimeSpan.FromSeconds(10), before + 1);
        // The newest line belongs to this key press, and what follows its prefix is the path of
        // the saved file.
        var line = client.Lines.Where(l => l.StartsWith("Screenshot: ", StringComparison.Ordinal)).Last();
        var image = ImageResult.FromMemory(File.ReadAllBytes(line["Screenshot: ".Length..]), ColorComponents.RedGreenBlue);
        return (image.Width, image.Height);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "12")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--msaa", "maybe")]
    [InlineData("--bogus")]
    public void Bad_options_are_refused_with_the_usage_text(params string[] args)
    {
        var (code, output) = ClientProcess.Run(TimeSpan.FromSeconds(30), args);
        // Code 2 tells a refusal from --help, which prints the same usage text but returns 0.
        Assert.Equal(2, code);
        Assert.Contains("Usage: Game", output);
    }
}

using System.Diagnostics;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The login screen in windows of other shapes than the design, as run.sh starts the game: both panels are drawn
/// whole inside the window, and the background fills it edge to edge. Named with the login window tests: they share
/// the stand-ins' fixed ports and run under the same lock.
/// </summary>
public class LoginWindowTestsAtOtherSizes
{
    [Theory]
    [InlineData(1000, 750)]
    [InlineData(1334, 600)]
    [InlineData(2560, 1080)]
    public void Both_login_panels_land_inside_the_window_and_the_picture_fills_it(int width, int height)
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var repo = Repository.Root();
        StandInRun.WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var folder = Directory.CreateTempSubdirectory("login-size-").FullName;
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { WorkingDirectory = repo };
        foreach (var a in new[] { "--data", Path.Combine(folder, "data"), "--frames", "100000", "--size", $"{width}x{height}" }) info.ArgumentList.Add(a);
        try
        {
            using var run = new RunningClient(info);
            run.WaitFor("Login: 1 servers", TimeSpan.FromMinutes(4));
            Thread.Sleep(800);
            // the keyboard goes to the window under the pointer
            Pointer.Move(Math.Min(width, 1334) / 2, Math.Min(height, 750) / 2);
            Pointer.Press("F12");
            run.WaitFor("Screenshot: ", TimeSpan.FromSeconds(10));
            var line = run.Lines.First(l => l.StartsWith("Screenshot: ", StringComparison.Ordinal));
            var image = ImageResult.FromMemory(File.ReadAllBytes(line["Screenshot: ".Length..]), ColorComponents.RedGreenBlue);
            Assert.Equal((width, height), (image.Width, image.Height));

            // the panels' blue-grey insides, on the left and the right half, but not at the window's side edges
            var band = (Top: height / 3, Bottom: height * 2 / 3);
            Assert.True(Share(image, 0, band.Top, width / 2, band.Bottom, IsPanel) > 0.1, "the server panel is missing");
            Assert.True(Share(image, width / 2, band.Top, width, band.Bottom, IsPanel) > 0.1, "the account panel is missing");
            Assert.Equal(0, Share(image, 0, band.Top, 4, band.Bottom, IsPanel));
            Assert.Equal(0, Share(image, width - 4, band.Top, width, band.Bottom, IsPanel));
            // no dark bars: the picture's own colours reach every corner strip
            foreach (var x0 in new[] { 0, width - 6 })
                Assert.True(Share(image, x0, 0, x0 + 6, height, IsBackdrop) < 0.05, $"a dark bar at x {x0}");
        }
        finally { Directory.Delete(folder, true); }
    }

    private static bool IsPanel(byte r, byte g, byte b) => g >= r + 4 && b >= 80 && b >= r + 25;

    /// <summary>The window's clear colour, which shows where nothing is drawn.</summary>
    private static bool IsBackdrop(byte r, byte g, byte b) => Math.Abs(r - 18) < 4 && Math.Abs(g - 22) < 4 && Math.Abs(b - 34) < 4;

    private static double Share(ImageResult image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        var hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * image.Width + x) * 3;
                if (test(image.Data[o], image.Data[o + 1], image.Data[o + 2])) hits++;
            }
        }
        return hits / (double)((x1 - x0) * (y1 - y0));
    }
}

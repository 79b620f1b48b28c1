using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Shows the shell's alert from the content build over a stand-in module in a real window, clicks its cancel button
/// with the real pointer (xdotool) and checks that the close arrived and that the next alert is drawn: ribbon
/// title, Chinese message and both buttons.
/// </summary>
public class AlertWindowTests
{
    // the alert sits at the layout centre; at 1334 × 750 a layout unit is a pixel; buttons are 230 apart, 128 below
    private const int NoX = 667 + 115, ButtonY = 375 + 128;

    [Fact]
    public void An_alert_over_a_module_takes_a_real_click_and_draws_its_chinese_texts_and_buttons()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var folder = Directory.CreateTempSubdirectory("alert-run-").FullName;
        try
        {
            var data = ResourceTree.BuildInto(folder);
            var shot = Path.Combine(folder, "alert.png");
            var (output, exitCode) = RunClickingNo(data, shot);
            Assert.True(exitCode == 0, output);
            Assert.True(output.Contains("AlertDemo: ready, alerts 1", StringComparison.Ordinal), output);
            Assert.True(output.Contains("AlertDemo: closed 2", StringComparison.Ordinal), output);
            Assert.False(output.Contains("second closed", StringComparison.Ordinal), output);
            Assert.True(output.Contains("AlertDemo: at quit alerts 1, missing glyphs 0", StringComparison.Ordinal), output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1334, 750), (image.Width, image.Height));
            // the red ribbon behind the title, with light title strokes on it
            Assert.True(Share(image, 520, 165, 810, 200, (r, g, b) => r > 150 && g < 90 && b < 90) > 0.4);
            Assert.True(Share(image, 600, 165, 730, 200, (r, g, b) => r > 220 && g > 200 && b > 160) > 0.05);
            // the message: light strokes inside the dark inner box, with gaps between them
            var text = Share(image, 430, 300, 900, 400, (r, g, b) => r > 200 && g > 190 && b > 170);
            Assert.InRange(text, 0.02, 0.4);
            // the gold yes button on the left and the blue no button on the right, each with its caption
            Assert.True(Share(image, 480, 485, 620, 520, (r, g, b) => r > 200 && g > 130 && b < 110) > 0.3);
            Assert.True(Share(image, 710, 485, 850, 520, (r, g, b) => b > 180 && r < 140) > 0.3);
            Assert.True(Share(image, 740, 490, 820, 515, (r, g, b) => r > 230 && g > 230 && b > 230) > 0.05);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static (string Output, int ExitCode) RunClickingNo(string data, string shot)
    {
        using var client = RunningClient.Client("--demo-alert", "--data", data, "--frames", "400", "--screenshot", shot);
        client.WaitFor("AlertDemo: ready", TimeSpan.FromSeconds(40));
        Thread.Sleep(500);
        Pointer.Click(NoX, ButtonY);
        Pointer.Move(40, 700);
        var exitCode = client.WaitForExit(TimeSpan.FromSeconds(60));
        return (client.Output, exitCode);
    }

    /// <summary>Share of the rectangle's pixels that pass <paramref name="test"/>.</summary>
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
        return (double)hits / ((x1 - x0) * (y1 - y0));
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Opens the widget gallery in a real window and drives the real pointer with xdotool: a click on a button and a
/// drag on the scroll view must arrive through the window's input, and the last frame must show rendered text.
/// </summary>
public class GalleryWindowTests
{
    // layout positions of the gallery at 1334 × 750 (layout units are pixels there), as window pixels from the top-left
    private const int ConfirmX = 667 - 450, ConfirmY = 375 - 160;
    private const int ListX = 667 + 450 - 87, ListTopY = 375 - 130, ListBottomY = 375 + 20;

    [Fact]
    public void Gallery_takes_a_real_click_and_drag_and_renders_chinese_text()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing (scripts/setup.sh installs it)");
        var folder = Directory.CreateTempSubdirectory("gallery-run-").FullName;
        var shot = Path.Combine(folder, "gallery.png");
        var lines = new ConcurrentQueue<string>();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { ClientProcess.ClientDll, "--gallery", "--data", Path.Combine(folder, "data"), "--frames", "600", "--screenshot", shot })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!lines.Any(l => l.StartsWith("Gallery: ready", StringComparison.Ordinal)))
            {
                Assert.False(process.HasExited, "client ended early: " + string.Join("\n", lines));
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), "gallery did not come up: " + string.Join("\n", lines));
                Thread.Sleep(100);
            }
            Thread.Sleep(300);

            XDo("mousemove", $"{ConfirmX}", $"{ConfirmY}");
            Thread.Sleep(200);
            XDo("mousedown", "1");
            Thread.Sleep(150);
            XDo("mouseup", "1");
            Thread.Sleep(200);

            XDo("mousemove", $"{ListX}", $"{ListBottomY}");
            Thread.Sleep(200);
            XDo("mousedown", "1");
            for (var i = 1; i <= 10; i++)
            {
                Thread.Sleep(40);
                XDo("mousemove", $"{ListX}", $"{ListBottomY + (ListTopY - ListBottomY) * i / 10}");
            }
            Thread.Sleep(100);
            XDo("mouseup", "1");

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "client did not finish its frames");
            process.WaitForExit();
            var output = string.Join("\n", lines);
            Assert.True(process.ExitCode == 0, output);
            Assert.Contains("Gallery: clicked Confirm (1)", output);
            Assert.Contains("Gallery: missing glyphs 0", output);
            var offsetLine = lines.Single(l => l.StartsWith("Gallery: scroll offset ", StringComparison.Ordinal));
            var offset = float.Parse(offsetLine["Gallery: scroll offset ".Length..], CultureInfo.InvariantCulture);
            Assert.True(offset < -20f, $"the drag should have scrolled the list up: {offsetLine}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1334, 750), (image.Width, image.Height));
            // the Chinese half of the title: gold strokes on the dark backdrop, with gaps inside and between glyphs
            var (ink, columnsWithInk, columns) = Ink(image, 440, 18, 600, 64);
            Assert.InRange(ink, 0.04, 0.45);
            Assert.InRange(columnsWithInk, columns / 2, columns - 6);
            // the click count label now shows 1 in gold (mark-up colour)
            Assert.True(Ink(image, 150, 415, 290, 445).Ink > 0.03);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Share of bright, warm pixels in a rectangle, and how many of its columns have any.</summary>
    private static (double Ink, int ColumnsWithInk, int Columns) Ink(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var inked = 0;
        var columns = 0;
        for (var x = x0; x < x1; x++)
        {
            var any = false;
            for (var y = y0; y < y1; y++)
            {
                var o = (y * image.Width + x) * 3;
                if (image.Data[o] > 180 && image.Data[o + 1] > 130) { inked++; any = true; }
            }
            if (any) columns++;
        }
        return ((double)inked / ((x1 - x0) * (y1 - y0)), columns, x1 - x0);
    }

    private static void XDo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}

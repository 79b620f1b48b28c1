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
    private const int ListX = 667 + 450 - 87, ListTopY = 375 - 130, ListBottomY = 375 + 20, ListGapY = 270;

    [Fact]
    public void Gallery_takes_a_real_click_and_drag_and_renders_chinese_text()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var folder = Directory.CreateTempSubdirectory("gallery-run-").FullName;
        var shot = Path.Combine(folder, "gallery.png");
        try
        {
            // disposed (killed if still running) before the folder goes
            // the heroes come from the resource tree in the data folder
            var data = ResourceTree.BuildInto(folder);
            using var client = RunningClient.Client("--gallery", "--data", data, "--frames", "600", "--screenshot", shot);
            client.WaitFor("Gallery: ready", TimeSpan.FromSeconds(40));
            Thread.Sleep(300);
            Pointer.Click(ConfirmX, ConfirmY);
            Pointer.Drag(ListX, ListBottomY, ListTopY, steps: 10);

            var exitCode = client.WaitForExit(TimeSpan.FromSeconds(60));
            var output = client.Output;
            Assert.True(exitCode == 0, output);
            Assert.Contains("Gallery: clicked Confirm (1)", output);
            Assert.Contains("Gallery: missing glyphs 0", output);
            var offsetLine = client.Lines.Single(l => l.StartsWith("Gallery: scroll offset ", StringComparison.Ordinal));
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
            // the hero in the bottom-right round mask: its steel-blue helmet and armour show inside the gold disc,
            // and nothing of its body or sword below the disc, where it would reach the screen's edge unmasked
            Assert.True(Steel(image, 1245, 670, 1305, 740) > 0.15);
            Assert.True(Brightest(image, 1240, 746, 1330, 750) < 120);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_wheel_scrolls_the_list_even_over_the_gap_between_two_items()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var folder = Directory.CreateTempSubdirectory("gallery-run-").FullName;
        try
        {
            using var client = RunningClient.Client("--gallery", "--data", Path.Combine(folder, "data"), "--frames", "400");
            client.WaitFor("Gallery: ready", TimeSpan.FromSeconds(40));
            Thread.Sleep(300);
            // between the first and the second row of items, where no item takes the pointer
            Pointer.Wheel(ListX, ListGapY, -3);
            var exitCode = client.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(exitCode == 0, client.Output);
            var offsetLine = client.Lines.Single(l => l.StartsWith("Gallery: scroll offset ", StringComparison.Ordinal));
            var offset = float.Parse(offsetLine["Gallery: scroll offset ".Length..], CultureInfo.InvariantCulture);
            Assert.True(offset < -20f, $"three wheel steps down should have scrolled the list up: {offsetLine}");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Share of bluish-grey (steel) pixels in a rectangle.</summary>
    private static double Steel(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var steel = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * image.Width + x) * 3;
                if (image.Data[o + 2] > image.Data[o] + 15 && image.Data[o + 2] > 120) steel++;
            }
        }
        return (double)steel / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>The highest channel value of any pixel in a rectangle.</summary>
    private static int Brightest(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var max = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * image.Width + x) * 3;
                max = Math.Max(max, Math.Max(image.Data[o], Math.Max(image.Data[o + 1], image.Data[o + 2])));
            }
        }
        return max;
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
}

using System.Globalization;
using System.Numerics;

namespace Desktop.Tests;

/// <summary>
/// Where the open screens' pictures land in the window, as the client's layout report (F6 in a --dev run) prints
/// them: rectangles in window pixels from the top-left, by path ("City/Top/Bar").
/// </summary>
internal sealed class ScreenLayout
{
    private const string Prefix = "Layout: ";

    private ScreenLayout(int width, int height, Dictionary<string, (Vector2 Min, Vector2 Max)> parts)
    {
        Width = width;
        Height = height;
        Parts = parts;
    }

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyDictionary<string, (Vector2 Min, Vector2 Max)> Parts { get; }

    /// <summary>Window pixels per layout unit: the 1334 × 750 design drawn whole, as large as the window allows.</summary>
    public float PixelsPerUnit => Width / (float)Height < 1334f / 750f ? Width / 1334f : Height / 750f;

    /// <summary>F6 in the window until the report names a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static ScreenLayout Read(RunningClient run, int width, int height)
    {
        var header = $"{Prefix}window {width}x{height}";
        for (var attempt = 0; ; attempt++)
        {
            var before = run.Count(Prefix + "window ");
            Pointer.Press("F6");
            run.WaitFor(Prefix + "window ", TimeSpan.FromSeconds(10), before + 1);
            // the report is printed within one frame; let its lines arrive
            Thread.Sleep(400);
            var lines = run.Lines.ToList();
            var at = lines.FindLastIndex(l => l.StartsWith(Prefix + "window ", StringComparison.Ordinal));
            if (lines[at] == header) return Parse(width, height, lines.Skip(at + 1));
            Assert.True(attempt < 10, $"the window stays at {lines[at][(Prefix.Length + 7)..]}, not {width}x{height}");
            Thread.Sleep(500);
        }
    }

    private static ScreenLayout Parse(int width, int height, IEnumerable<string> lines)
    {
        var parts = new Dictionary<string, (Vector2, Vector2)>();
        foreach (var line in lines.Where(l => l.StartsWith(Prefix, StringComparison.Ordinal)))
        {
            var text = line[Prefix.Length..];
            var space = text.IndexOf(' ');
            var n = text[..space].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            parts[text[(space + 1)..]] = (new Vector2(n[0], n[1]), new Vector2(n[2], n[3]));
        }
        return new ScreenLayout(width, height, parts);
    }

    public (Vector2 Min, Vector2 Max) this[string path] =>
        Parts.TryGetValue(path, out var r) ? r : throw new Xunit.Sdk.XunitException($"{path} is not on screen; the report has: {string.Join(", ", Parts.Keys)}");

    /// <summary>Clicks the middle of a part.</summary>
    public void Click(string path)
    {
        var (min, max) = this[path];
        Pointer.Click((int)((min.X + max.X) / 2), (int)((min.Y + max.Y) / 2));
    }

    /// <summary>Every part of the screen is drawn whole inside the window; its background covers the window.</summary>
    public void AssertFits(string screen, params string[] notPictures)
    {
        var parts = Parts.Where(p => p.Key.StartsWith(screen + "/", StringComparison.Ordinal)).ToList();
        Assert.True(parts.Count > 3, $"{screen} is not on screen at {Width}x{Height}");
        foreach (var (path, (min, max)) in parts)
        {
            if (path == screen + "/Background")
                Assert.True(min.X <= 0.5f && min.Y <= 0.5f && max.X >= Width - 0.5f && max.Y >= Height - 0.5f,
                    $"{path} covers only {min}..{max} of the {Width}x{Height} window");
            else if (!notPictures.Contains(path.Split('/')[1]))
                Assert.True(min.X >= -1 && min.Y >= -1 && max.X <= Width + 1 && max.Y <= Height + 1,
                    $"{path} lands at {min}..{max}, outside the {Width}x{Height} window");
        }
    }

    /// <summary>
    /// After a change of the window's shape every part of the screen (but its cover) stands where the design puts it
    /// in a window of this shape: the same place around the window's centre, scaled by the new drawing size.
    /// </summary>
    public void AssertRefitFrom(ScreenLayout before, string screen)
    {
        var scale = PixelsPerUnit / before.PixelsPerUnit;
        var centre = new Vector2(Width, Height) / 2;
        var oldCentre = new Vector2(before.Width, before.Height) / 2;
        var compared = 0;
        foreach (var (path, (min, max)) in before.Parts)
        {
            if (!path.StartsWith(screen + "/", StringComparison.Ordinal) || path == screen + "/Background") continue;
            var expected = (Min: centre + (min - oldCentre) * scale, Max: centre + (max - oldCentre) * scale);
            var (gotMin, gotMax) = this[path];
            // a label is laid out again at the new size in whole pixels
            var slack = 2f + 0.02f * Math.Max(expected.Max.X - expected.Min.X, expected.Max.Y - expected.Min.Y);
            Assert.True(Vector2.Distance(expected.Min, gotMin) <= slack && Vector2.Distance(expected.Max, gotMax) <= slack,
                $"{path} lands at {gotMin}..{gotMax} in the {Width}x{Height} window; the design puts it at {expected.Min}..{expected.Max}");
            compared++;
        }
        Assert.True(compared > 3, $"{screen} was not on screen before");
    }
}

using System.Numerics;

namespace Widgets;

/// <summary>
/// The opaque part of a sprite as rectangles of its unit square (x right, y up, 0..1). The sprite is sampled on a
/// grid of at most <see cref="MaxCells"/> cells a side; a cell counts when at least half of its pixels have an alpha
/// above the cut-off. Runs of counted cells in a row become rectangles, and a run repeated in the rows below grows
/// the same rectangle, so an opaque sprite is one rectangle and a round one a few dozen.
/// </summary>
internal static class MaskShape
{
    public const int MaxCells = 64;

    /// <summary>Rectangles as (x min, y min, x max, y max); none when the sprite has no pixels.</summary>
    public static List<Vector4> Build(UiTexture texture, SpriteData sprite, float alphaCutoff)
    {
        var rects = new List<Vector4>();
        var cols = Math.Min(sprite.Width, MaxCells);
        var rows = Math.Min(sprite.Height, MaxCells);
        if (cols <= 0 || rows <= 0) return rects;
        var threshold = (int)MathF.Floor(Math.Clamp(alphaCutoff, 0f, 1f) * 255f);
        // open rectangles by run (first column, end column) → first row
        var open = new Dictionary<(int, int), int>();
        var runs = new List<(int, int)>();
        for (var r = 0; r <= rows; r++)
        {
            runs.Clear();
            if (r < rows) RowRuns(texture, sprite, cols, rows, r, threshold, runs);
            foreach (var (run, firstRow) in open.ToArray())
            {
                if (runs.Contains(run)) continue;
                open.Remove(run);
                rects.Add(new Vector4((float)run.Item1 / cols, 1f - (float)r / rows, (float)run.Item2 / cols, 1f - (float)firstRow / rows));
            }
            foreach (var run in runs) open.TryAdd(run, r);
        }
        return rects;
    }

    private static void RowRuns(UiTexture texture, SpriteData sprite, int cols, int rows, int row, int threshold, List<(int, int)> runs)
    {
        var y0 = sprite.Y + row * sprite.Height / rows;
        var y1 = sprite.Y + (row + 1) * sprite.Height / rows;
        var start = -1;
        for (var c = 0; c <= cols; c++)
        {
            var covered = c < cols && Covered(texture, sprite.X + c * sprite.Width / cols, sprite.X + (c + 1) * sprite.Width / cols, y0, y1, threshold);
            if (covered && start < 0) start = c;
            else if (!covered && start >= 0)
            {
                runs.Add((start, c));
                start = -1;
            }
        }
    }

    private static bool Covered(UiTexture texture, int x0, int x1, int y0, int y1, int threshold)
    {
        var pixels = texture.Pixels;
        var inside = 0;
        var total = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(texture.Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(texture.Width, x1); x++)
            {
                total++;
                if (pixels[(y * texture.Width + x) * 4 + 3] > threshold) inside++;
            }
        }
        return total > 0 && inside * 2 >= total;
    }
}

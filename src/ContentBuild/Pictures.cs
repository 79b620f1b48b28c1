/*
 * Turns picture files into encoded bytes and joins several pictures into one sheet. Render looks
 * its source up in a cache shared by the whole process and calls RenderFresh on a miss, which
 * rasterises an SVG, re-encodes another picture or hands PNG bytes through. Pack decodes already
 * encoded parts, lays them out in rows and draws them on one bitmap. Unreadable pictures surface
 * as ContentException, so callers can report them as content problems.
 */
using SkiaSharp;
using Svg.Skia;

namespace ContentBuild;

/// <summary>Turns picture sources into encoded pictures: SVG is rendered at its own size; PNG passes through.</summary>
internal static class Pictures
{
    // a watching build renders again only the pictures whose sources changed since it started
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Digest, SKEncodedImageFormat Format), byte[]> mRendered = new();

    public static byte[] Render(string source, SKEncodedImageFormat format)
    {
        // The key is the content, not the path: a renamed or copied file hits the same entry, and
        // an edited one misses. Callers share the cached array, so they must not modify it. A
        // failed render throws before the store and is tried again next time.
        var key = (Convert.ToHexString(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(source))), format);
        if (mRendered.TryGetValue(key, out var known)) return known;
        var rendered = RenderFresh(source, format);
        mRendered[key] = rendered;
        return rendered;
    }

    private static byte[] RenderFresh(string source, SKEncodedImageFormat format)
    {
        if (!source.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
        {
            if (format == SKEncodedImageFormat.Png) return File.ReadAllBytes(source);
            using var decoded = SKBitmap.Decode(source) ?? throw new ContentException([$"{source}: not a picture"]);
            return Encode(decoded, format);
        }
        using var svg = SKSvg.CreateFromFile(source);
        var picture = svg.Picture ?? throw new ContentException([$"{source}: the SVG could not be read"]);
        // Fractional sizes round up so the edge is not cut: 10.2 wide gives 11 pixels.
        var width = (int)Math.Ceiling(picture.CullRect.Width);
        var height = (int)Math.Ceiling(picture.CullRect.Height);
        if (width <= 0 || height <= 0) throw new ContentException([$"{source}: the SVG has no size (give it width and height)"]);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            // JPEG has no alpha channel, so uncovered areas need a solid colour.
            canvas.Clear(format == SKEncodedImageFormat.Jpeg ? SKColors.Black : SKColors.Transparent);
            // Drawing bounds need not start at the origin: with Left at -5 the picture moves 5 to
            // the right and fits the bitmap.
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
        }
        return Encode(bitmap, format);
    }

    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>Packs pictures into one PNG in rows (tallest first); returns the sheet and each sprite's rectangle.</summary>
    public static (byte[] Png, List<(string Name, int X, int Y, int W, int H)> Sprites) Pack(IReadOnlyList<(string Name, byte[] Png)> parts, int padding)
    {
        var bitmaps = parts.Select(p => (p.Name, Bitmap: SKBitmap.Decode(p.Png) ?? throw new ContentException([$"atlas sprite '{p.Name}' is not a picture"]))).ToList();
        try
        {
            var ordered = bitmaps.OrderByDescending(b => b.Bitmap.Height).ToList();
            // Aims at a square of the padded area, but never narrower than the widest sprite. Four
            // 30x30 sprites with padding 2 give sqrt(4 * 32 * 32) = 64: two fit per row, the third
            // starts at y = 32, and the sheet is 62 high. An empty list throws here.
            var sheetWidth = Math.Max(ordered.Max(b => b.Bitmap.Width), (int)Math.Ceiling(Math.Sqrt(ordered.Sum(b => (double)(b.Bitmap.Width + padding) * (b.Bitmap.Height + padding)))));
            var placed = new List<(string Name, int X, int Y, int W, int H)>();
            int x = 0, y = 0, rowHeight = 0;
            foreach (var (name, bmp) in ordered)
            {
                if (x > 0 && x + bmp.Width > sheetWidth)
                {
                    x = 0;
                    y += rowHeight + padding;
                    rowHeight = 0;
                }
                placed.Add((name, x, y, bmp.Width, bmp.Height));
                x += bmp.Width + padding;
                rowHeight = Math.Max(rowHeight, bmp.Height);
            }
            var sheetHeight = y + rowHeight;
            using var sheet = new SKBitmap(new SKImageInfo(sheetWidth, sheetHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(SKColors.Transparent);
                // Entries of placed and ordered match by index, so neither may be reordered in
                // between.
                for (var i = 0; i < ordered.Count; i++)
                {
                    using var part = SKImage.FromBitmap(ordered[i].Bitmap);
                    canvas.DrawImage(part, placed[i].X, placed[i].Y, new SKSamplingOptions(SKFilterMode.Nearest), null);
                }
            }
            return (Encode(sheet, SKEncodedImageFormat.Png), placed);
        }
        finally
        {
            foreach (var b in bitmaps) b.Bitmap.Dispose();
        }
    }
}

/*
 * Draws glyphs with SkiaSharp on first request and caches them by code point and pixel size. Open
 * builds the chain of faces; GetGlyph answers from the cache or calls Rasterise, which picks a
 * face, measures the glyph, draws it into an alpha bitmap and packs that into the newest
 * GlyphPage. The font cache, the paint and the scratch arrays are shared between calls, so calls
 * must not overlap.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Widgets;

/// <summary>
/// Text from a chain of font files: each character comes from the first face that has it, rasterised on demand
/// at the pixel size asked for into glyph pages of our own. The first face gives the line metrics.
/// Main thread only.
/// </summary>
public sealed class DynamicFont : IDisposable
{
    private readonly List<SKTypeface> mFaces;
    private readonly Dictionary<(int Face, int Size), SKFont> mFonts = new();
    private readonly Dictionary<(int Codepoint, int Size), Glyph> mGlyphs = new();
    private readonly List<GlyphPage> mPages = new();
    private readonly SKPaint mPaint = new() { Color = SKColors.White, IsAntialias = true };
    /// <summary>
    /// One-element scratch arrays for Skia's measuring call; their contents hold only until the
    /// next Rasterise.
    /// </summary>
    private readonly ushort[] mGlyphId = new ushort[1];
    private readonly float[] mWidth = new float[1];
    private readonly SKRect[] mBounds = new SKRect[1];

    private DynamicFont(List<SKTypeface> faces, IReadOnlyList<string> names)
    {
        mFaces = faces;
        FaceNames = names;
    }

    /// <summary>Family names of the faces in fallback order.</summary>
    public IReadOnlyList<string> FaceNames { get; }

    public int PageCount => mPages.Count;

    /// <summary>Opens the files that exist and load (a collection entry as "path#index"); the others are logged and skipped.</summary>
    public static DynamicFont? Open(IEnumerable<string> files, Action<string> log)
    {
        var faces = new List<SKTypeface>();
        var names = new List<string>();
        foreach (var entry in files)
        {
            // "a.ttc#2" opens entry 2 of a.ttc. Without a '#' the index is 0, as it is when the
            // part after it is not a number.
            var hash = entry.LastIndexOf('#');
            var path = hash > 0 ? entry[..hash] : entry;
            var index = hash > 0 && int.TryParse(entry[(hash + 1)..], out var i) ? i : 0;
            if (!File.Exists(path)) { log($"Font file missing, skipped: {path}"); continue; }
            var face = SKTypeface.FromFile(path, index);
            if (face is null) { log($"Font file unreadable, skipped: {entry}"); continue; }
            faces.Add(face);
            names.Add(face.FamilyName);
        }
        // Returning null for an empty chain guarantees a face 0, which the metrics and the
        // missing-glyph box depend on.
        return faces.Count == 0 ? null : new DynamicFont(faces, names);
    }

    public FontMetrics GetMetrics(int pixelSize)
    {
        var m = GetFont(0, pixelSize).Metrics;
        // Skia's y axis points down, so its ascent is negative; an ascent of -15 is returned as
        // 15.
        return new FontMetrics(-m.Ascent, m.Descent);
    }

    /// <summary>Index of the face that draws <paramref name="codepoint"/>, or -1 when none has it.</summary>
    public int FaceFor(int codepoint)
    {
        for (var f = 0; f < mFaces.Count; f++)
        {
            // Glyph id 0 means the face lacks the character. The id does not depend on the size,
            // so one fixed size serves the test.
            if (GetFont(f, 16).GetGlyph(codepoint) != 0) return f;
        }
        return -1;
    }

    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        if (mGlyphs.TryGetValue((codepoint, pixelSize), out var g)) return g;
        g = Rasterise(codepoint, pixelSize);
        // Glyphs without a picture are cached too, so a space is measured once per size.
        mGlyphs[(codepoint, pixelSize)] = g;
        return g;
    }

    /// <summary>
    /// The cache owns the fonts until Dispose, so callers must not dispose them.
    /// </summary>
    private SKFont GetFont(int face, int size)
    {
        if (!mFonts.TryGetValue((face, size), out var font))
        {
            font = new SKFont(mFaces[face], size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
            mFonts[(face, size)] = font;
        }
        return font;
    }

    private Glyph Rasterise(int codepoint, int size)
    {
        var face = FaceFor(codepoint);
        // a character no face has shows the first face's missing-glyph box
        var font = GetFont(Math.Max(face, 0), size);
        mGlyphId[0] = face < 0 ? (ushort)0 : font.GetGlyph(codepoint);
        font.GetGlyphWidths(mGlyphId, mWidth, mBounds, mPaint);
        var b = mBounds[0];
        var advance = mWidth[0];
        // Blank characters such as spaces have empty bounds: no picture, but the advance still
        // moves the pen.
        if (b.Width <= 0 || b.Height <= 0) return new Glyph(null, Vector2.Zero, Vector2.Zero, 0, 0, 0, 0, advance);
        // Whole pixels plus a margin of one keep antialiased edges from being cut: bounds from 0.4
        // to 7.2 give left -1 and width 10.
        var left = (int)MathF.Floor(b.Left) - 1;
        var top = (int)MathF.Floor(b.Top) - 1;
        var w = (int)MathF.Ceiling(b.Right) + 1 - left;
        var h = (int)MathF.Ceiling(b.Bottom) + 1 - top;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Drawing at (-left, -top) shifts the glyph's bounds into the bitmap, whose corner is
            // 0, 0.
            using var blob = SKTextBlob.Create(MemoryMarshal.AsBytes(mGlyphId.AsSpan()), SKTextEncoding.GlyphId, font, new SKPoint(-left, -top));
            if (blob is not null) canvas.DrawText(blob, 0, 0, mPaint);
        }
        var pixels = bitmap.GetPixelSpan();
        var page = mPages.Count > 0 ? mPages[^1] : null;
        int x = 0, y = 0;
        // Only the newest page is tried; when it has no room a new one is started.
        if (page is null || !page.TryAdd(pixels, bitmap.RowBytes, w, h, out x, out y))
        {
            page = new GlyphPage(mPages.Count);
            mPages.Add(page);
            // A glyph that even an empty page refuses is returned without a picture, keeping its
            // advance.
            if (!page.TryAdd(pixels, bitmap.RowBytes, w, h, out x, out y))
                return new Glyph(null, Vector2.Zero, Vector2.Zero, 0, 0, 0, 0, advance);
        }
        const float inv = 1f / GlyphPage.Size;
        // Texture corners are fractions of the page size, and top is negated into a height above
        // the baseline: -12 becomes 12.
        return new Glyph(page.Texture, new Vector2(x * inv, y * inv), new Vector2((x + w) * inv, (y + h) * inv), left, -top, w, h, advance);
    }

    public void Dispose()
    {
        // Fonts go before the faces they were made from.
        foreach (var f in mFonts.Values) f.Dispose();
        mFonts.Clear();
        foreach (var f in mFaces) f.Dispose();
        mPaint.Dispose();
    }
}

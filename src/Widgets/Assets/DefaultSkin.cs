/*
 * Draws the widgets' stock sprites with Skia and packs them into an atlas, and separately renders
 * a backdrop texture. Build hands each sprite's drawing callback to Add, which runs it through
 * Render and passes the pixels, with one border width for all four sides, to the AtlasBuilder.
 * Render gives the callback a transparent canvas and converts the result to straight alpha. Fill,
 * Stroke, Inset, Solid and Gradient are the shared drawing steps, and coordinates are pixels from
 * the top left of the sprite's own picture.
 */
using SkiaSharp;

namespace Widgets;

/// <summary>
/// The built-in look: buttons, frames, bars, thumbs, check boxes, inputs and cards drawn with vector shapes at
/// start-up and packed into one atlas named "Default". Sprite names are the constants below.
/// </summary>
public static class DefaultSkin
{
    public const string AtlasName = "Default";
    /// <summary>
    /// These names are the lookup keys for Atlas.GetSprite, compared by exact case. They must
    /// differ from one another, because the atlas keeps only the last sprite of a name.
    /// </summary>
    public const string White = "white";
    public const string ButtonGold = "button_gold";
    public const string ButtonBlue = "button_blue";
    public const string ButtonGrey = "button_grey";
    public const string Window = "window";
    public const string Frame = "frame";
    public const string BarBackground = "bar_bg";
    public const string BarForeground = "bar_fg";
    public const string Thumb = "thumb";
    public const string CheckBox = "check_box";
    public const string CheckMark = "check_mark";
    public const string Input = "input";
    public const string Card = "card";
    public const string Gem = "gem";
    public const string Slot = "slot";

    public static Atlas Build()
    {
        var b = new AtlasBuilder();
        // Clear covers all 64 pixels without antialiased edges, so the sprite is opaque white
        // right up to its rim.
        Add(b, White, 8, 8, 0, c => c.Clear(SKColors.White));
        AddButton(b, ButtonGold, new SKColor(0xff, 0xe0, 0x8a), new SKColor(0xd0, 0x8c, 0x1c), new SKColor(0x6e, 0x3f, 0x08));
        AddButton(b, ButtonBlue, new SKColor(0x7c, 0xc4, 0xff), new SKColor(0x23, 0x5c, 0xb4), new SKColor(0x0e, 0x2a, 0x5c));
        AddButton(b, ButtonGrey, new SKColor(0xb8, 0xb8, 0xb8), new SKColor(0x6c, 0x6c, 0x6c), new SKColor(0x34, 0x34, 0x34));
        // The corners end 2 + 18 = 20 pixels in, inside the border of 26, so the rounding stays
        // within the corner pieces when the sprite is sliced. A larger radius needs a larger
        // border.
        Add(b, Window, 80, 80, 26, c =>
        {
            var r = new SKRect(2, 2, 78, 78);
            Fill(c, r, 18, Gradient(r, new SKColor(0x2c, 0x36, 0x58, 245), new SKColor(0x15, 0x1a, 0x2c, 245)));
            // A stroke is centred on its outline, so a 3 pixel line inset by 1.5 has its outer
            // edge exactly on the edge of the fill.
            Stroke(c, Inset(r, 1.5f), 17, new SKColor(0xe0, 0xb8, 0x62), 3f);
            Stroke(c, Inset(r, 5f), 13, new SKColor(0xff, 0xff, 0xff, 40), 1f);
        });
        Add(b, Frame, 48, 48, 14, c =>
        {
            var r = new SKRect(1, 1, 47, 47);
            Fill(c, r, 10, Solid(new SKColor(0x0a, 0x0e, 0x1a, 200)));
            Stroke(c, Inset(r, 0.5f), 10, new SKColor(0x4a, 0x5a, 0x88), 1.5f);
        });
        // The radius is half the 22 pixel height of the shape, which makes the ends half circles.
        // The border of 11 leaves 18 columns and 2 rows in the middle to stretch.
        Add(b, BarBackground, 40, 24, 11, c =>
        {
            var r = new SKRect(1, 1, 39, 23);
            Fill(c, r, 11, Gradient(r, new SKColor(0x05, 0x08, 0x10), new SKColor(0x1c, 0x22, 0x36)));
            Stroke(c, Inset(r, 0.5f), 11, new SKColor(0x6a, 0x5a, 0x3a), 1.5f);
        });
        // Same picture size and border as the bar background, but drawn 2 pixels further in, so
        // the background's rim stays visible when both are drawn over the same rectangle.
        Add(b, BarForeground, 40, 24, 11, c =>
        {
            var r = new SKRect(3, 3, 37, 21);
            Fill(c, r, 9, Gradient(r, new SKColor(0xb8, 0xff, 0x78), new SKColor(0x2e, 0x9a, 0x24)));
            Fill(c, new SKRect(7, 5, 33, 10), 3, Solid(new SKColor(0xff, 0xff, 0xff, 90)));
        });
        Add(b, Thumb, 40, 40, 0, c =>
        {
            // The gradient's centre lies up and left of the circle's centre at (20, 20), which
            // puts the light there. The far rim is about 24 pixels from it, beyond the radius of
            // 22, where Clamp holds the last colour.
            using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(16, 14), 22, [SKColors.White, new SKColor(0xc8, 0xb0, 0x70)], SKShaderTileMode.Clamp) };
            c.DrawCircle(20, 20, 17, p);
            using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0x7a, 0x4c, 0x10) };
            c.DrawCircle(20, 20, 17, s);
        });
        Add(b, CheckBox, 40, 40, 0, c =>
        {
            var r = new SKRect(3, 3, 37, 37);
            Fill(c, r, 8, Gradient(r, new SKColor(0x1a, 0x20, 0x34), new SKColor(0x0a, 0x0c, 0x16)));
            Stroke(c, Inset(r, 1f), 8, new SKColor(0xd8, 0xb0, 0x5a), 2f);
        });
        // Shares the 40x40 size of the check box, so the mark lands inside the box when both fill
        // the same rectangle: with half its stroke it spans 6 to 35 across, and the box 3 to 37.
        Add(b, CheckMark, 40, 40, 0, c =>
        {
            using var path = SKPath.ParseSvgPathData("M9 21 L17 29 L32 10");
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = new SKColor(0x7c, 0xff, 0x5a) };
            c.DrawPath(path, p);
        });
        Add(b, Input, 48, 44, 14, c =>
        {
            var r = new SKRect(1, 1, 47, 43);
            Fill(c, r, 10, Gradient(r, new SKColor(0x05, 0x07, 0x0e, 230), new SKColor(0x14, 0x18, 0x28, 230)));
            Stroke(c, Inset(r, 0.75f), 10, new SKColor(0x78, 0x88, 0xb8), 1.5f);
        });
        Add(b, Card, 96, 120, 20, c =>
        {
            var r = new SKRect(2, 2, 94, 118);
            Fill(c, r, 12, Gradient(r, new SKColor(0x6a, 0x3c, 0x9c), new SKColor(0x2a, 0x16, 0x48)));
            Stroke(c, Inset(r, 1.5f), 11, new SKColor(0xf0, 0xc8, 0x6a), 3f);
            Fill(c, new SKRect(10, 8, 86, 40), 8, Solid(new SKColor(0xff, 0xff, 0xff, 28)));
        });
        Add(b, Gem, 64, 64, 0, c =>
        {
            using var path = SKPath.ParseSvgPathData("M32 4 L58 24 L32 60 L6 24 Z");
            using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(10, 6), new SKPoint(54, 58), [new SKColor(0x9c, 0xf4, 0xff), new SKColor(0x1c, 0x6c, 0xd8)], SKShaderTileMode.Clamp) };
            c.DrawPath(path, p);
            using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = SKColors.White.WithAlpha(200) };
            c.DrawPath(path, s);
            using var facet = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = SKColors.White.WithAlpha(120) };
            // The facet lines follow the outline: one joins its two widest points at y = 24, the
            // others run down to its lowest point at (32, 60). Moving a point of the path means
            // moving these too.
            c.DrawLine(6, 24, 58, 24, facet);
            c.DrawLine(20, 24, 32, 60, facet);
            c.DrawLine(44, 24, 32, 60, facet);
        });
        // Has the size and border of the card, so a card drawn over the same rectangle lines up
        // with it.
        Add(b, Slot, 96, 120, 20, c =>
        {
            var r = new SKRect(3, 3, 93, 117);
            Fill(c, r, 12, Solid(new SKColor(0x00, 0x00, 0x00, 110)));
            using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0xe0, 0xc0, 0x80, 200), PathEffect = SKPathEffect.CreateDash([10f, 6f], 0) };
            c.DrawRoundRect(Inset(r, 1f), 11, 11, dash);
        });
        return b.Build(AtlasName);
    }

    /// <summary>A vertical gradient texture of the given size, for backgrounds.</summary>
    public static UiTexture BuildBackdrop(string name, int width, int height)
    {
        return Render(name, width, height, c =>
        {
            var r = new SKRect(0, 0, width, height);
            using var p = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(0x30, 0x24, 0x4c), new SKColor(0x10, 0x16, 0x2a)], SKShaderTileMode.Clamp) };
            c.DrawRect(r, p);
            using var glow = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(width * 0.5f, height * 0.2f), width * 0.6f, [new SKColor(0xff, 0xc8, 0x60, 70), SKColors.Transparent], SKShaderTileMode.Clamp) };
            c.DrawRect(r, glow);
            using var star = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90) };
            // The fixed seed gives the same stars on each call with the same size. The draws are
            // taken in the order x, y, radius, so another call to rng in between would move them
            // all; radii run from 0.3 to just under 1.9.
            var rng = new Random(7);
            for (var i = 0; i < 90; i++) c.DrawCircle(rng.Next(width), rng.Next(height), (float)rng.NextDouble() * 1.6f + 0.3f, star);
        });
    }

    /// <summary>
    /// The shadow has the size and shape of the face but sits 4 pixels lower, so it shows only
    /// below it. The highlight ends at y = 24, within the top border of 24, so slicing does not
    /// stretch its height.
    /// </summary>
    private static void AddButton(AtlasBuilder b, string name, SKColor top, SKColor bottom, SKColor edge) =>
        Add(b, name, 72, 64, 24, c =>
        {
            Fill(c, new SKRect(2, 6, 70, 62), 16, Solid(new SKColor(0, 0, 0, 90)));
            var face = new SKRect(2, 2, 70, 58);
            Fill(c, face, 16, Gradient(face, top, bottom));
            Fill(c, new SKRect(8, 6, 64, 24), 9, Solid(new SKColor(0xff, 0xff, 0xff, 70)));
            Stroke(c, Inset(face, 1.25f), 15, edge, 2.5f);
        });

    private static void Add(AtlasBuilder b, string name, int w, int h, int border, Action<SKCanvas> draw)
    {
        var tex = Render(name, w, h, draw);
        b.Add(name, w, h, tex.Pixels, border, border, border, border);
    }

    /// <summary>Draws into a straight-alpha RGBA picture (the render device blends straight alpha).</summary>
    private static UiTexture Render(string name, int w, int h, Action<SKCanvas> draw)
    {
        // Skia draws here with colours premultiplied by alpha, which is why the loop below has to
        // divide it out again.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        // Copies the pixels out, since the bitmap is disposed on return while the texture keeps
        // the array.
        var px = bitmap.GetPixelSpan().ToArray();
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            // Alpha 0 would divide by zero, and at 255 both forms are equal.
            if (a == 0 || a == 255) continue;
            // A channel of 35 at alpha 70 becomes 35 * 255 / 70 = 127. Min keeps a channel above
            // its alpha from wrapping round in the cast to byte.
            px[i] = (byte)Math.Min(255, px[i] * 255 / a);
            px[i + 1] = (byte)Math.Min(255, px[i + 1] * 255 / a);
            px[i + 2] = (byte)Math.Min(255, px[i + 2] * 255 / a);
        }
        return new UiTexture(name, w, h, px);
    }

    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);

    private static SKPaint Solid(SKColor c) => new() { IsAntialias = true, Color = c };

    /// <summary>
    /// Both points share the same x, so the colour changes only from top to bottom of the
    /// rectangle.
    /// </summary>
    private static SKPaint Gradient(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Takes ownership of the paint and disposes it after drawing, so pass a fresh one from Solid
    /// or Gradient each time and never reuse it.
    /// </summary>
    private static void Fill(SKCanvas c, SKRect r, float radius, SKPaint paint)
    {
        using (paint) c.DrawRoundRect(r, radius, radius, paint);
    }

    private static void Stroke(SKCanvas c, SKRect r, float radius, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color };
        c.DrawRoundRect(r, radius, radius, p);
    }
}

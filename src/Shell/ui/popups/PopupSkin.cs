/*
 * Renders the popups' sprites with SkiaSharp and packs them into one atlas. A popup calls Apply
 * from its OnCreate; the first sprite found without an atlas makes the Atlas getter run Build, and
 * later reads reuse the result. Build hands each sprite's size, border and draw routine to Add,
 * which has Render turn the drawing into RGBA bytes for the AtlasBuilder. The draw routines use
 * fixed pixel coordinates that fit the sizes given in Build, so the two must change together.
 */
using Engine.Scene;
using SkiaSharp;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The art of the shell's dialogs, toasts and overlays: one atlas drawn with vector shapes on first use. Template
/// sprites name these sprites and get the atlas when their popup is created. Main thread only.
/// </summary>
public static class PopupSkin
{
    public const string AtlasName = "Popup";
    /// <summary>
    /// This and the names below are the keys Build registers; a template sprite refers to them by
    /// text, so a changed value must change in the templates too.
    /// </summary>
    public const string White = "white";
    public const string Frame = "alert_frame";
    public const string Ribbon = "alert_ribbon";
    public const string Inner = "alert_inner";
    public const string ButtonYes = "button_yes";
    public const string ButtonNo = "button_no";
    public const string Toast = "toast";
    public const string Spinner = "spinner";
    public const string BarBackground = "bar_bg";
    public const string BarForeground = "bar_fg";
    public const string Close = "close";

    /// <summary>
    /// Null until the first read of Atlas, then kept and shared by all popups; the lazy assignment
    /// takes no lock.
    /// </summary>
    private static Atlas? mAtlas;

    public static Atlas Atlas => mAtlas ??= Build();

    /// <summary>Gives every sprite at or below <paramref name="root"/> that has no atlas the popup atlas.</summary>
    public static void Apply(SceneObject root)
    {
        // Inactive children are included because popups switch parts on later, such as an alert's
        // buttons, and Apply runs only at creation. A sprite that already has an atlas keeps it.
        foreach (var sprite in root.GetComponentsInChildren<Sprite>(includeInactive: true))
            sprite.Atlas ??= Atlas;
    }

    private static Atlas Build()
    {
        // The numbers passed to Add are width, height and one border used on all four sides. The
        // frame's 120 pixels with border 40 leave a 40 pixel middle, and its rounded corners and
        // gems lie wholly inside the borders.
        var b = new AtlasBuilder();
        Add(b, White, 8, 8, 2, c => c.Clear(SKColors.White));
        Add(b, Frame, 120, 120, 40, DrawFrame);
        Add(b, Ribbon, 160, 64, 40, DrawRibbon);
        Add(b, Inner, 48, 48, 16, c =>
        {
            var r = new SKRect(2, 2, 46, 46);
            using (var fill = Linear(r, new SKColor(0x0b, 0x10, 0x22, 200), new SKColor(0x1a, 0x22, 0x3c, 200))) c.DrawRoundRect(r, 12, 12, fill);
            Stroke(c, Inset(r, 0.75f), 12, new SKColor(0x8a, 0x74, 0x48, 160), 1.5f);
        });
        AddButton(b, ButtonYes, new SKColor(0xff, 0xe6, 0x9a), new SKColor(0xe0, 0x9a, 0x2a), new SKColor(0xa8, 0x5c, 0x0c), new SKColor(0x5a, 0x2c, 0x04));
        AddButton(b, ButtonNo, new SKColor(0x9c, 0xd6, 0xff), new SKColor(0x3a, 0x7c, 0xd0), new SKColor(0x1c, 0x44, 0x90), new SKColor(0x0a, 0x1c, 0x48));
        Add(b, Toast, 96, 56, 26, c =>
        {
            var r = new SKRect(2, 2, 94, 54);
            using (var fill = Linear(r, new SKColor(0x20, 0x18, 0x10, 235), new SKColor(0x08, 0x06, 0x04, 235))) c.DrawRoundRect(r, 26, 26, fill);
            Stroke(c, Inset(r, 1f), 25, new SKColor(0xe8, 0xc0, 0x6a, 220), 2f);
        });
        Add(b, Spinner, 96, 96, 0, DrawSpinner);
        Add(b, BarBackground, 48, 28, 13, c =>
        {
            var r = new SKRect(1, 1, 47, 27);
            using (var fill = Linear(r, new SKColor(0x04, 0x06, 0x0c), new SKColor(0x22, 0x28, 0x3c))) c.DrawRoundRect(r, 13, 13, fill);
            Stroke(c, Inset(r, 0.75f), 13, new SKColor(0xc8, 0xa0, 0x58), 1.5f);
        });
        Add(b, BarForeground, 48, 28, 13, c =>
        {
            // Sits 2 pixels inside the bar background's shape, which starts at 1. Radius 11 is
            // half the height of 22, so the ends are full half circles.
            var r = new SKRect(3, 3, 45, 25);
            using (var fill = Linear(r, new SKColor(0xff, 0xe0, 0x80), new SKColor(0xe0, 0x80, 0x18))) c.DrawRoundRect(r, 11, 11, fill);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xff, 0xff, 110) };
            c.DrawRoundRect(new SKRect(8, 5, 40, 11), 3, 3, shine);
        });
        Add(b, Close, 64, 64, 0, DrawClose);
        return b.Build(AtlasName);
    }

    private static void DrawFrame(SKCanvas c)
    {
        var outer = new SKRect(3, 3, 117, 117);
        // Painted back to front: shadow, gold rim, body, glow, lines, gems. The shadow lies 2
        // pixels lower than the outer shape, and the body inset by 6 leaves that much of the rim
        // showing.
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) })
            c.DrawRoundRect(new SKRect(4, 6, 116, 118), 22, 22, shadow);
        using (var rim = Linear(outer, new SKColor(0xff, 0xe4, 0x9c), new SKColor(0x9c, 0x64, 0x1c))) c.DrawRoundRect(outer, 22, 22, rim);
        var body = Inset(outer, 6f);
        using (var fill = Linear(body, new SKColor(0x33, 0x3e, 0x66), new SKColor(0x14, 0x19, 0x2e))) c.DrawRoundRect(body, 17, 17, fill);
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(60, 24), 70, [new SKColor(0x9c, 0xb8, 0xff, 70), SKColors.Transparent], SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(body, 17, 17, glow);
        Stroke(c, Inset(body, 3f), 14, new SKColor(0xe8, 0xc8, 0x80, 110), 1f);
        Stroke(c, Inset(outer, 0.75f), 22, new SKColor(0x4a, 0x2a, 0x06), 1.5f);
        using var gem = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xf0, 0xc0) };
        foreach (var (x, y) in new[] { (14f, 14f), (106f, 14f), (14f, 106f), (106f, 106f) }) c.DrawCircle(x, y, 3f, gem);
    }

    private static void DrawRibbon(SKCanvas c)
    {
        using var path = SKPath.ParseSvgPathData("M4 10 L156 10 L148 32 L156 54 L4 54 L12 32 Z");
        using (var fill = Linear(new SKRect(0, 10, 160, 54), new SKColor(0xe0, 0x48, 0x3a), new SKColor(0x8a, 0x14, 0x14))) c.DrawPath(path, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(0xff, 0xd8, 0x7a) })
            c.DrawPath(path, edge);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xff, 0xff, 60) };
        c.DrawRect(new SKRect(14, 14, 146, 24), shine);
    }

    private static void DrawSpinner(SKCanvas c)
    {
        for (var i = 0; i < 12; i++)
        {
            // Twelve dots 30 degrees apart, starting at the right and running clockwise because y
            // grows downwards. Alpha climbs from 40 to 40 + 11 × 18 = 238; a thirteenth dot would
            // reach 256 and wrap to 0 in the byte cast.
            var angle = i * MathF.PI / 6f;
            using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xe0, 0x90, (byte)(40 + i * 18)) };
            c.DrawCircle(48 + MathF.Cos(angle) * 34, 48 + MathF.Sin(angle) * 34, 4f + i * 0.35f, dot);
        }
    }

    private static void DrawClose(SKCanvas c)
    {
        // The gradient is centred up and left of the disc's centre at 32, 32, which puts the
        // highlight there; beyond its radius of 34 the clamp holds the dark red.
        using (var ring = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(26, 24), 34, [new SKColor(0xff, 0x8a, 0x6a), new SKColor(0xa0, 0x1c, 0x10)], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(32, 32, 28, ring);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = new SKColor(0xff, 0xd8, 0x7a) })
            c.DrawCircle(32, 32, 28, edge);
        using var cross = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6f, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        c.DrawLine(22, 22, 42, 42, cross);
        c.DrawLine(42, 22, 22, 42, cross);
    }

    /// <summary>
    /// Both buttons share this drawing and differ only in colours: top and bottom fill the face,
    /// rim and edge shade the border, and edge also draws the outline. The shadow reaches y 70
    /// while the face ends at 64, so 6 pixels show below it.
    /// </summary>
    private static void AddButton(AtlasBuilder b, string name, SKColor top, SKColor bottom, SKColor rim, SKColor edge) =>
        Add(b, name, 96, 72, 30, c =>
        {
            using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 110) }) c.DrawRoundRect(new SKRect(3, 8, 93, 70), 22, 22, shadow);
            var face = new SKRect(3, 3, 93, 64);
            using (var border = Linear(face, rim, edge)) c.DrawRoundRect(face, 22, 22, border);
            var inner = Inset(face, 3f);
            using (var fill = Linear(inner, top, bottom)) c.DrawRoundRect(inner, 19, 19, fill);
            using (var shine = Linear(new SKRect(10, 7, 86, 28), new SKColor(0xff, 0xff, 0xff, 130), new SKColor(0xff, 0xff, 0xff, 20)))
                c.DrawRoundRect(new SKRect(10, 7, 86, 28), 12, 12, shine);
            Stroke(c, Inset(face, 0.75f), 22, edge, 1.5f);
        });

    private static void Add(AtlasBuilder b, string name, int w, int h, int border, Action<SKCanvas> draw) =>
        b.Add(name, w, h, Render(w, h, draw), border, border, border, border);

    /// <summary>Draws into straight-alpha RGBA, which the render device blends.</summary>
    private static byte[] Render(int w, int h, Action<SKCanvas> draw)
    {
        // Skia blends on the canvas in premultiplied alpha, so the colours are converted back
        // below.
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var px = bitmap.GetPixelSpan().ToArray();
        for (var i = 0; i < px.Length; i += 4)
        {
            // Divides the alpha back out of each colour: a stored 60 at alpha 120 becomes 60 × 255
            // / 120 = 127. Alpha 0 would divide by zero and 255 changes nothing, so both are
            // skipped; the cap keeps a result above 255 from wrapping.
            var a = px[i + 3];
            if (a is 0 or 255) continue;
            for (var k = 0; k < 3; k++) px[i + k] = (byte)Math.Min(255, px[i + k] * 255 / a);
        }
        return px;
    }

    /// <summary>
    /// Shrinks the rectangle by the given amount on each side, so width and height drop by twice
    /// that.
    /// </summary>
    private static SKRect Inset(SKRect r, float by) => new(r.Left + by, r.Top + by, r.Right - by, r.Bottom - by);

    /// <summary>
    /// The gradient runs straight down from the rectangle's top to its bottom, whatever shape is
    /// then drawn with it. The caller owns the paint and must dispose it.
    /// </summary>
    private static SKPaint Linear(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// A stroke is centred on its path, so callers inset by half the width to keep the line inside
    /// a shape: 0.75 for a 1.5 pixel line.
    /// </summary>
    private static void Stroke(SKCanvas c, SKRect r, float radius, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color };
        c.DrawRoundRect(r, radius, radius, p);
    }
}

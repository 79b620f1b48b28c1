/*
 * Draws marked-up text as glyph quads, in layout units, from a layout measured in screen pixels.
 * Property setters only mark the layout stale; Process rebuilds it on the next read of a
 * measurement or the next fill, parsing the text, choosing a pixel size, wrapping, dropping excess
 * lines and, in the resize modes, setting the widget's size. OnFill then places the block by the
 * pivot and calls Emit once for each effect copy and once for the text. Whatever reads mChars,
 * mLayout, mPixelSize, mPixelsPerUnit or mPrintedSize has to call Process first.
 */
using System.Numerics;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// A widget that shows text in a dynamic font (Chinese and Latin together), with inline colour codes
/// ("[rrggbb]" … "[-]"), alignment, line spacing, overflow handling and an optional shadow or outline.
/// Glyphs are rasterised at the screen's pixel density, so text stays sharp in any window size.
/// </summary>
public class Label : Widget
{
    /// <summary>
    /// Its lines hold index ranges into mChars, so the two must be rebuilt together.
    /// </summary>
    private readonly TextLayout mLayout = new();
    private List<MarkedChar> mChars = new();
    private string mText = "";
    private int mFontSize = 24;
    private int mSpacingX;
    private int mSpacingY;
    private LabelOverflow mOverflow = LabelOverflow.ShrinkContent;
    private TextAlignment mAlignment;
    private bool mSupportEncoding = true;
    private int mMaxLineCount;
    private LabelEffect mEffect;
    private Color32 mEffectColor = Color32.Black;
    private Vector2 mEffectDistance = new(1f, 1f);
    private DynamicFont? mFont;
    private bool mProcessed;
    private int mProcessedScale = -1;
    private int mPixelSize;
    private float mPixelsPerUnit = 1f;
    private Vector2 mPrintedSize;

    public string Text
    {
        get => mText;
        // Null is stored as empty text, and assigning an equal string keeps the finished layout.
        set { value ??= ""; if (mText != value) { mText = value; Changed(); } }
    }

    /// <summary>Size in layout units.</summary>
    public int FontSize
    {
        get => mFontSize;
        // Clamped before the comparison, so setting 0 on a label already at 1 changes nothing.
        set { value = Math.Max(1, value); if (mFontSize != value) { mFontSize = value; Changed(); } }
    }

    public int SpacingX { get => mSpacingX; set { if (mSpacingX != value) { mSpacingX = value; Changed(); } } }

    /// <summary>Extra space between lines, in layout units.</summary>
    public int SpacingY { get => mSpacingY; set { if (mSpacingY != value) { mSpacingY = value; Changed(); } } }

    public LabelOverflow Overflow { get => mOverflow; set { if (mOverflow != value) { mOverflow = value; Changed(); } } }

    public TextAlignment Alignment { get => mAlignment; set { if (mAlignment != value) { mAlignment = value; Changed(); } } }

    /// <summary>Whether colour codes are read as mark-up; when off they show as typed.</summary>
    public bool SupportEncoding { get => mSupportEncoding; set { if (mSupportEncoding != value) { mSupportEncoding = value; Changed(); } } }

    /// <summary>Most lines shown; 0 for no limit.</summary>
    public int MaxLineCount { get => mMaxLineCount; set { if (mMaxLineCount != value) { mMaxLineCount = value; Changed(); } } }

    public LabelEffect Effect { get => mEffect; set { if (mEffect != value) { mEffect = value; Changed(); } } }
    public Color32 EffectColor { get => mEffectColor; set { if (mEffectColor != value) { mEffectColor = value; Changed(); } } }
    public Vector2 EffectDistance { get => mEffectDistance; set { if (mEffectDistance != value) { mEffectDistance = value; Changed(); } } }

    /// <summary>The font; the UI's default chain when none is set.</summary>
    public DynamicFont? Font
    {
        // Looked up at each read, so a label without its own font picks up whichever default the
        // UI has at that moment.
        get => mFont ?? System.Fonts.Default;
        set { if (mFont != value) { mFont = value; Changed(); } }
    }

    /// <summary>Size of the text as printed, in layout units (after wrapping, clamping and shrinking).</summary>
    public Vector2 PrintedSize
    {
        get
        {
            Process();
            return mPrintedSize;
        }
    }

    /// <summary>Number of lines as printed.</summary>
    public int LineCount
    {
        get
        {
            // Counts what is left after wrapping and after the line limits have removed lines.
            Process();
            return mLayout.Lines.Count;
        }
    }

    /// <summary>Pixel size the glyphs were rasterised at in the last layout.</summary>
    public int PrintedPixelSize
    {
        get
        {
            Process();
            return mPixelSize;
        }
    }

    /// <summary>Width in layout units of the first <paramref name="count"/> printed characters of the first line.</summary>
    public float MeasurePrefix(int count)
    {
        Process();
        var font = Font;
        if (font is null || count <= 0) return 0f;
        var width = 0f;
        // Colour codes do not count, as mChars holds parsed characters, and a newline character
        // ends the sum. Spacing is added after each character: two advances of 10 pixels with
        // spacing 2 at scale 2 give (10 + 4) * 2 / 2 = 14 units.
        for (var i = 0; i < Math.Min(count, mChars.Count) && mChars[i].Codepoint != '\n'; i++)
            width += font.GetGlyph(mChars[i].Codepoint, mPixelSize).Advance + mSpacingX * mPixelsPerUnit;
        return width / mPixelsPerUnit;
    }

    /// <summary>Sets the size to the printed text (the width only when the text does not wrap).</summary>
    public override void MakePixelPerfect()
    {
        var keepWidth = mOverflow == LabelOverflow.ResizeHeight;
        var saved = mOverflow;
        // Lays out once in a resizing mode so that Process itself sets the size, then restores the
        // real mode and marks the layout stale, because its lines were built under the borrowed
        // mode.
        mOverflow = keepWidth ? LabelOverflow.ResizeHeight : LabelOverflow.ResizeFreely;
        mProcessed = false;
        Process();
        mOverflow = saved;
        mProcessed = false;
    }

    protected override bool DependsOnPixelScale => true;

    protected override void OnResized()
    {
        // ResizeFreely is left out because its lines do not depend on the rectangle; the other
        // modes wrap at the width, and two of them also test the height.
        if (mOverflow is LabelOverflow.ShrinkContent or LabelOverflow.ClampContent or LabelOverflow.ResizeHeight) mProcessed = false;
    }

    private void Changed()
    {
        mProcessed = false;
        MarkAsChanged();
    }

    /// <summary>Parses and lays the text out when anything it depends on changed.</summary>
    private void Process()
    {
        var system = System;
        // The stamp covers changes of pixel scale, which reach no setter of this class but alter
        // the glyph size.
        if (mProcessed && mProcessedScale == system.PixelScaleStamp) return;
        mProcessed = true;
        mProcessedScale = system.PixelScaleStamp;
        mChars = LabelMarkup.Parse(mText, mSupportEncoding);
        var font = Font;
        // The lower bound keeps the later divisions by the scale finite.
        mPixelsPerUnit = MathF.Max(system.PixelsPerUnit, 0.01f);
        var k = mPixelsPerUnit;
        if (font is null)
        {
            mLayout.Lines.Clear();
            mPrintedSize = Vector2.Zero;
            return;
        }
        var wraps = mOverflow != LabelOverflow.ResizeFreely;
        // Font size 24 at 1.5 pixels per unit starts at 36 pixels.
        var size = Math.Max(1, (int)MathF.Round(mFontSize * k));
        while (true)
        {
            mPixelSize = size;
            // A maximum width of 0 turns wrapping off in TextLayout.
            mLayout.Build(mChars, font, size, wraps ? Width * k : 0f, mSpacingX * k);
            var lineHeight = font.GetMetrics(size).LineHeight;
            var linesHigh = LinesHeight(mLayout.Lines.Count, lineHeight, k);
            // Half a pixel of tolerance keeps rounding from shrinking text that really fits.
            var fits = linesHigh <= Height * k + 0.5f && (!wraps || mLayout.MaxLineWidth <= Width * k + 0.5f)
                       && (mMaxLineCount == 0 || mLayout.Lines.Count <= mMaxLineCount);
            if (mOverflow != LabelOverflow.ShrinkContent || fits || size <= 1) break;
            // Smaller glyphs can wrap differently, so each size is laid out afresh, down to 1
            // pixel at the least.
            size--;
        }
        var metrics = font.GetMetrics(mPixelSize);
        var maxLines = mMaxLineCount;
        if (mOverflow == LabelOverflow.ClampContent)
        {
            // n lines need n heights and n - 1 gaps, hence the one spacing added to the height:
            // 100 high, lines of 30 and spacing 5 give 105 / 35 = 3. One line stays even when none
            // fits.
            var fit = Math.Max(1, (int)((Height * k + mSpacingY * k) / (metrics.LineHeight + mSpacingY * k)));
            maxLines = maxLines == 0 ? fit : Math.Min(maxLines, fit);
        }
        if (maxLines > 0 && mLayout.Lines.Count > maxLines) mLayout.Lines.RemoveRange(maxLines, mLayout.Lines.Count - maxLines);
        // Measured again because MaxLineWidth still includes lines that were just removed.
        var printedWidth = 0f;
        foreach (var l in mLayout.Lines) printedWidth = MathF.Max(printedWidth, l.Width);
        mPrintedSize = new Vector2(printedWidth / k, LinesHeight(mLayout.Lines.Count, metrics.LineHeight, k) / k);
        // Sizes are whole units, so they round up to hold the text: 80.2 becomes 81.
        if (mOverflow == LabelOverflow.ResizeFreely)
            SetSizeQuietly((int)MathF.Ceiling(mPrintedSize.X), (int)MathF.Ceiling(mPrintedSize.Y));
        else if (mOverflow == LabelOverflow.ResizeHeight)
            SetSizeQuietly(Width, (int)MathF.Ceiling(mPrintedSize.Y));
    }

    /// <summary>
    /// Spacing counts only between lines: three lines of 30 with spacing 5 at scale 1 make 100.
    /// </summary>
    private float LinesHeight(int lines, float lineHeight, float k) => lines == 0 ? 0f : lines * lineHeight + (lines - 1) * mSpacingY * k;

    private void SetSizeQuietly(int w, int h)
    {
        if (w == Width && h == Height) return;
        SetSizeDuringFill(w, h);
    }

    protected override void OnFill(GeometryBuffer g)
    {
        Process();
        var font = Font;
        if (font is null || mLayout.Lines.Count == 0) return;
        var k = mPixelsPerUnit;
        var metrics = font.GetMetrics(mPixelSize);
        var r = LocalRect;
        var pivot = PivotMath.Offset(Pivot);
        // Already in layout units like the rectangle. A block of 40 in a height of 100 with
        // pivot.Y 0.5 has its top 70 above the bottom edge.
        var blockHeight = mPrintedSize.Y;
        // the text block sits in the rectangle by the pivot's vertical part
        var top = r.Y + r.W - (r.W - blockHeight) * (1f - pivot.Y);
        var align = mAlignment == TextAlignment.Automatic
            ? pivot.X < 0.25f ? TextAlignment.Left : pivot.X > 0.75f ? TextAlignment.Right : TextAlignment.Center
            : mAlignment;
        // Effect copies are added ahead of the text. Y points up, so the negated Y turns a
        // positive distance into a shadow below.
        if (mEffect == LabelEffect.Shadow) Emit(g, font, metrics, r, top, align, k, mEffectDistance * new Vector2(1f, -1f), mEffectColor);
        else if (mEffect == LabelEffect.Outline)
        {
            var d = mEffectDistance;
            foreach (var o in new[] { new Vector2(-d.X, 0), new Vector2(d.X, 0), new Vector2(0, -d.Y), new Vector2(0, d.Y) })
                Emit(g, font, metrics, r, top, align, k, o, mEffectColor);
        }
        Emit(g, font, metrics, r, top, align, k, Vector2.Zero, null);
    }

    private void Emit(GeometryBuffer g, DynamicFont font, FontMetrics metrics, Vector4 r, float top, TextAlignment align,
        float k, Vector2 offset, Color32? effect)
    {
        var baseColor = Color;
        var lineStep = (metrics.LineHeight + mSpacingY * k) / k;
        for (var li = 0; li < mLayout.Lines.Count; li++)
        {
            // Start and end index mChars, end exclusive; width is in pixels.
            var (start, end, width) = mLayout.Lines[li];
            var w = width / k;
            var x0 = align switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Z - w,
                _ => r.X + (r.Z - w) * 0.5f,
            };
            var baseline = top - li * lineStep - metrics.Ascent / k;
            // glyph origins land on whole pixels so the bitmaps are not resampled
            var penX = MathF.Round(x0 * k);
            var penY = MathF.Round(baseline * k);
            for (var i = start; i < end; i++)
            {
                var c = mChars[i];
                var glyph = font.GetGlyph(c.Codepoint, mPixelSize);
                if (glyph.Page is not null)
                {
                    // An inline colour replaces the label's RGB but takes its alpha, so coloured
                    // runs fade with the label.
                    var color = effect ?? (c.Color is { } mc ? mc with { A = baseColor.A } : baseColor);
                    // The two alphas multiply: 128 and 128 give 64.
                    if (effect is { } e) color = e with { A = (byte)(e.A * baseColor.A / 255) };
                    // Only the drawn position is rounded; penX keeps its fraction, so errors do
                    // not add up along the line.
                    var gx = MathF.Round(penX);
                    var min = new Vector2(gx + glyph.Left, penY + glyph.Top - glyph.Height) / k + offset;
                    var max = new Vector2(gx + glyph.Left + glyph.Width, penY + glyph.Top) / k + offset;
                    g.AddQuad(glyph.Page, min, max, glyph.UvTopLeft, glyph.UvBottomRight, color);
                }
                // Blank glyphs draw nothing but still move the pen.
                penX += glyph.Advance + mSpacingX * k;
            }
        }
    }
}

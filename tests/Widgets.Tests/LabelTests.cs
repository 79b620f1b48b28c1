/*
 * Checks labels from markup text to positioned glyphs. The first tests call LabelMarkup directly
 * and compare its characters and colours; the rest create labels in a TestUi and read sizes, line
 * counts and geometry. Geometry and pixel sizes are read after ui.Frames(), while the wrapping
 * test reads the layout right after setting properties, with no frame between.
 */
using Engine.Rendering;

namespace Widgets.Tests;

public class LabelTests
{
    /// <summary>
    /// Writes each character followed by its colour in angle brackets, or nothing when it has none,
    /// so one string shows both. Codepoints go through ConvertFromUtf32 because an emoji does not
    /// fit a single char.
    /// </summary>
    private static string Render(List<MarkedChar> chars) =>
        string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint) + (c.Color is { } k ? $"<{k.R:x2}{k.G:x2}{k.B:x2}>" : "")));

    /// <summary>
    /// Colours nest like a stack: in the third case [-] ends blue and d is green again, and the
    /// second [-] leaves e plain. A [-] with nothing open disappears without effect. A bracket that
    /// does not hold exactly six hex digits, such as [12345] or [ff00zz], stays as visible text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("[ff0000]红[-]字", "红<ff0000>字")]
    [InlineData("a[00ff00]b[0000ff]c[-]d[-]e", "ab<00ff00>c<0000ff>d<00ff00>e")]
    [InlineData("[-]x", "x")]
    [InlineData("[ff00zz]x", "[ff00zz]x")]
    [InlineData("[12345]x", "[12345]x")]
    [InlineData("[ABCDEF]x", "x<abcdef>")]
    [InlineData("Lv.[ffd040]12", "Lv.1<ffd040>2<ffd040>")]
    [InlineData("[", "[")]
    [InlineData("😀[-]", "😀")]
    public void Markup_parses_colour_runs(string text, string expected) => Assert.Equal(expected, Render(LabelMarkup.Parse(text)));

    [Fact]
    public void Markup_can_be_switched_off_and_stripped()
    {
        Assert.Equal("[ff0000]x[-]", string.Concat(LabelMarkup.Parse("[ff0000]x[-]", enabled: false).Select(c => (char)c.Codepoint)));
        Assert.Equal("金币x12", LabelMarkup.Strip("[ffd040]金币[-]x12"));
        Assert.Equal("[0a0b0c]", LabelMarkup.Encode(new Color32(10, 11, 12)));
    }

    [Fact]
    public void Chinese_and_latin_glyphs_come_from_the_fallback_chain_with_their_colours()
    {
        using var ui = new TestUi();
        var label = UiFactory.AddLabel(ui.Root.Transform, "L", "中[ff0000]文[-]Ab", 30, 0);
        ui.Frames();
        var font = ui.System.Fonts.Default;
        Assert.NotNull(font);
        Assert.All("中文Ab", c => Assert.True(font.FaceFor(c) >= 0, $"no face draws {c}"));
        // The tags produce no quads, so four remain for 中, 文, A and b. Each quad has four vertex
        // colours, hence the step of 4 when reading the first one.
        Assert.Equal(4, label.Geometry.QuadCount);
        var colors = Enumerable.Range(0, 4).Select(q => label.Geometry.Colors[q * 4]).ToArray();
        Assert.Equal([Color32.White, new Color32(255, 0, 0), Color32.White, Color32.White], colors);
        // a CJK glyph is about a font size wide; the label sized itself to the text
        var (min, max) = label.Geometry.QuadRect(0);
        Assert.InRange(max.X - min.X, 20f, 34f);
        Assert.Equal((int)MathF.Ceiling(label.PrintedSize.X), label.Width);
        Assert.All(label.Geometry.Textures, t => Assert.NotNull(t));
    }

    [Fact]
    public void Wrapping_clamping_and_shrinking_fit_the_text_to_the_rectangle()
    {
        using var ui = new TestUi();
        var label = UiFactory.AddLabel(ui.Root.Transform, "L", "一二三四五六七八九十", 20, 0, width: 100);
        Assert.Equal(LabelOverflow.ResizeHeight, label.Overflow);
        Assert.True(label.LineCount >= 2, "CJK text wraps between characters");
        Assert.True(label.Height >= label.LineCount * 20);

        label.Overflow = LabelOverflow.ClampContent;
        label.Height = 30;
        // Two lines of size 20 need at least 40 units, so a height of 30 leaves room for one.
        Assert.Equal(1, label.LineCount);

        label.Text = "alpha beta gamma";
        label.Overflow = LabelOverflow.ResizeHeight;
        Assert.True(label.LineCount >= 2);
        Assert.True(label.PrintedSize.X <= 100.5f);

        label.Overflow = LabelOverflow.ShrinkContent;
        label.Width = 60;
        label.Height = 20;
        Assert.True(label.PrintedPixelSize < 20, "shrunk to fit");
        Assert.True(label.PrintedSize.Y <= 20.5f);
    }

    [Fact]
    public void Glyphs_follow_the_screen_density()
    {
        using var ui = new TestUi(2668, 1500);
        var label = UiFactory.AddLabel(ui.Root.Transform, "L", "字", 24, 0);
        ui.Frames();
        // The layout is 750 units high, so a 1500-pixel window has two pixels per unit and size 24
        // is rasterised at 48. Halving the window must bring it back to 24 on a label that already
        // exists.
        Assert.Equal(48, label.PrintedPixelSize);
        ui.World.Screen.SetSize(1334, 750);
        ui.Frames();
        Assert.Equal(24, label.PrintedPixelSize);
    }
}

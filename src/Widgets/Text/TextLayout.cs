namespace Widgets;

/// <summary>
/// Lines of marked characters broken to a width, measured in pixels at one font size. Latin words wrap at spaces;
/// a word longer than the line, and CJK text, wraps between any two characters. "\n" always breaks.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<(int Start, int End, float Width)> Lines = new();
    public float MaxLineWidth;

    public void Build(List<MarkedChar> chars, DynamicFont font, int pixelSize, float maxWidth, float spacingX)
    {
        Lines.Clear();
        MaxLineWidth = 0;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(start, i, width);
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var advance = font.GetGlyph(cp, pixelSize).Advance + spacingX;
            if (maxWidth > 0 && width + advance > maxWidth + 0.01f && i > start && cp != ' ')
            {
                if (lastSpace > start && !IsWide(cp))
                {
                    // break after the last space and carry the word over
                    AddLine(start, lastSpace, Measure(chars, start, lastSpace, font, pixelSize, spacingX));
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(start, i, width);
                    start = i;
                }
                width = Measure(chars, start, i, font, pixelSize, spacingX);
                lastSpace = -1;
            }
            if (cp == ' ') lastSpace = i;
            width += advance;
        }
        AddLine(start, chars.Count, width);
    }

    private void AddLine(int start, int end, float width)
    {
        Lines.Add((start, end, width));
        MaxLineWidth = MathF.Max(MaxLineWidth, width);
    }

    internal static float Measure(List<MarkedChar> chars, int start, int end, DynamicFont font, int pixelSize, float spacingX)
    {
        var w = 0f;
        for (var i = start; i < end; i++) w += font.GetGlyph(chars[i].Codepoint, pixelSize).Advance + spacingX;
        return w;
    }

    /// <summary>CJK and other wide characters, between which a line may break.</summary>
    private static bool IsWide(int cp) => cp >= 0x2E80;
}

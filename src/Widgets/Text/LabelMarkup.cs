using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// Inline colour codes of labels: "[rrggbb]" starts a coloured run, "[-]" returns to the colour before it
/// (runs nest). Anything else in brackets is ordinary text.
/// </summary>
public static class LabelMarkup
{
    public static List<MarkedChar> Parse(string text, bool enabled = true)
    {
        var result = new List<MarkedChar>(text.Length);
        var stack = new Stack<Color32>();
        for (var i = 0; i < text.Length; i++)
        {
            if (enabled && text[i] == '[')
            {
                var len = MatchTag(text, i, out var color);
                if (len == 3)
                {
                    if (stack.Count > 0) stack.Pop();
                    i += len - 1;
                    continue;
                }
                if (len > 0)
                {
                    stack.Push(color);
                    i += len - 1;
                    continue;
                }
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            result.Add(new MarkedChar(cp, stack.Count > 0 ? stack.Peek() : null));
        }
        return result;
    }

    /// <summary>The text without its colour codes.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in Parse(text)) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>The colour code for a colour, "[rrggbb]".</summary>
    public static string Encode(Color32 c) => $"[{c.R:x2}{c.G:x2}{c.B:x2}]";

    /// <summary>Length of a tag at <paramref name="at"/>: 3 for "[-]", 8 for a colour, 0 for none.</summary>
    private static int MatchTag(string text, int at, out Color32 color)
    {
        color = default;
        if (at + 2 < text.Length && text[at + 1] == '-' && text[at + 2] == ']') return 3;
        if (at + 7 < text.Length && text[at + 7] == ']'
            && int.TryParse(text.AsSpan(at + 1, 6), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            color = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return 8;
        }
        return 0;
    }
}

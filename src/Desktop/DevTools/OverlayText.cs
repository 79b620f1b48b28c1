using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Widgets;

namespace Desktop.DevTools;

/// <summary>A column of text lines from a top-left corner, in the game's glyph atlas, for the overlays.</summary>
public sealed class OverlayText
{
    public const float LineHeight = 19f;
    private readonly List<Label> mLabels = new();

    public OverlayText(Transform parent, int lines, int fontSize, int depth, Color32 color)
    {
        for (var i = 0; i < lines; i++)
        {
            var label = UiFactory.AddLabel(parent, "Line" + i, "", fontSize, depth, color: color);
            label.Pivot = Pivot.TopLeft;
            label.Effect = LabelEffect.Shadow;
            label.EffectColor = new Color32(0, 0, 0, 180);
            mLabels.Add(label);
        }
    }

    /// <summary>Shows <paramref name="lines"/> (extra ones dropped, missing ones empty) from <paramref name="topLeft"/> down.</summary>
    public void Show(IReadOnlyList<string> lines, Vector2 topLeft)
    {
        for (var i = 0; i < mLabels.Count; i++)
        {
            var label = mLabels[i];
            var position = new Vector3(topLeft.X, topLeft.Y - i * LineHeight, 0f);
            if (label.Transform.LocalPosition != position) label.Transform.LocalPosition = position;
            var text = i < lines.Count ? lines[i] : "";
            if (label.Text != text) label.Text = text;
        }
    }
}

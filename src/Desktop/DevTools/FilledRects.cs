using System.Numerics;
using Engine.Rendering;
using Widgets;

namespace Desktop.DevTools;

/// <summary>Plain coloured rectangles in the widget's local space (backgrounds, graph bars), redrawn when set.</summary>
public sealed class FilledRects : Widget
{
    private readonly List<(Vector2 Min, Vector2 Max, Color32 Color)> mRects = new();

    public void Clear()
    {
        mRects.Clear();
        MarkAsChanged();
    }

    public void Add(Vector2 min, Vector2 max, Color32 color)
    {
        mRects.Add((min, max, color));
        MarkAsChanged();
    }

    protected override void OnFill(GeometryBuffer g)
    {
        foreach (var (min, max, color) in mRects) g.AddQuad(null, min, max, Vector2.Zero, Vector2.One, color);
    }
}

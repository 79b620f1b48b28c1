using System.Numerics;
using Widgets;

namespace Shell.Ui;

/// <summary>Pins its object to the box around the active widgets under its parent (its own included). Main thread only.</summary>
public class UIBoundAnchor : UIAnchor
{
    protected override (Vector2 Min, Vector2 Max)? Area()
    {
        if (Transform.Parent is not { } parent) return null;
        var b = WidgetMath.CalculateRelativeBounds(parent);
        return (new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
    }
}

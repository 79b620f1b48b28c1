using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Puts its object right after <see cref="baseTransform"/>: below it (column) or to its right (row), one
/// <see cref="gap"/> past the widgets under it, when <see cref="UpdatePosition"/> is called (templates wire it to
/// events). Main thread only.
/// </summary>
public class UIResetPosition : Behaviour
{
    public enum Style
    {
        Horizontal = 0,
        vertical = 1,
    }

    public Transform? baseTransform;
    public Style style = Style.vertical;
    public float gap;

    /// <summary>Own local y = base y − measured height − <see cref="gap"/> (or x = base x + measured width + gap); skipped without a live base.</summary>
    public void UpdatePosition()
    {
        if (baseTransform is not { SceneObject.IsDestroyed: false } measured) return;
        var size = WidgetMath.CalculateRelativeBounds(measured).Size;
        var from = measured.LocalPosition;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = style == Style.vertical ? p with { Y = from.Y - size.Y - gap } : p with { X = from.X + size.X + gap };
    }

    protected override void OnStart() => Enabled = false;
}

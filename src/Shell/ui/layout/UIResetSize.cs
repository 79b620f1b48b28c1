using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Sizes the widget on its object to the widgets under <see cref="baseTransform"/> plus <see cref="gap"/> when
/// <see cref="UpdateSize"/> is called (templates wire it to events); it does nothing on its own. Main thread only.
/// </summary>
public class UIResetSize : Behaviour
{
    public enum Style
    {
        Horizontal = 0,
        vertical = 1,
    }

    public Transform? baseTransform;
    public Style style = Style.vertical;
    public float gap;

    /// <summary>Height (or width) = trunc(measured size + <see cref="gap"/>); skipped without a widget or a live base.</summary>
    public void UpdateSize()
    {
        if (SceneObject.GetComponent<Widget>() is not { } widget || baseTransform is not { SceneObject.IsDestroyed: false } measured) return;
        var size = WidgetMath.CalculateRelativeBounds(measured).Size;
        if (style == Style.vertical) widget.Height = (int)(size.Y + gap);
        else widget.Width = (int)(size.X + gap);
    }
}

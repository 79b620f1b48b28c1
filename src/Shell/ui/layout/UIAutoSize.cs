using Engine.Scene;
using ScriptBinding;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Sizes the widget on its object to the widgets under <see cref="baseTransform"/> plus <see cref="gap"/>, then
/// optionally asks the layout box above to lay out again. Idle until asked: a pending request is served in the late
/// hook, after which it disables itself; <see cref="resizeNow"/> serves it at once. Main thread only.
/// </summary>
[ScriptExport]
public class UIAutoSize : Behaviour
{
    public enum Direction
    {
        Horizontal = 0,
        vertical = 1,
    }

    /// <summary>What is measured; nothing is resized without one.</summary>
    [ScriptMember] public Transform? baseTransform;
    [ScriptMember] public Direction style = Direction.vertical;
    [ScriptMember] public float gap;

    /// <summary>After a resize, lay out the nearest <see cref="UILayoutBox"/> at or above; switched off for good when there is none.</summary>
    [ScriptMember] public bool autoLayout;

    private bool mResize;

    /// <summary>Setting true resizes at once (and leaves the behaviour disabled).</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public bool resizeNow
    {
        set
        {
            if (!value) return;
            mResize = true;
            Enabled = true;
            OnLateFrame();
        }
    }

    /// <summary>
    /// Sets the widget's height (or width) to trunc(measured size + <see cref="gap"/>) and marks the layout box above
    /// for layout. Without a layout box above, <see cref="autoLayout"/> goes off and the request stays pending.
    /// </summary>
    [ScriptMember]
    public void Resize()
    {
        if (SceneObject.GetComponent<Widget>() is { } widget && baseTransform is { SceneObject.IsDestroyed: false } measured)
        {
            var size = WidgetMath.CalculateRelativeBounds(measured).Size;
            if (style == Direction.vertical) widget.Height = (int)(size.Y + gap);
            else widget.Width = (int)(size.X + gap);
        }
        if (autoLayout)
        {
            var box = Ancestors.Find<UILayoutBox>(Transform);
            if (box is null)
            {
                autoLayout = false;
                return;
            }
            box.layoutNow = true;
        }
        mResize = false;
    }

    protected override void OnLateFrame()
    {
        if (mResize) Resize();
        Enabled = false;
    }
}

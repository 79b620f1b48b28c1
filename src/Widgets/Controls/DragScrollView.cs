using System.Numerics;

namespace Widgets;

/// <summary>Forwards presses, drags and wheel turns on its object to the nearest scroll view at or above it.</summary>
public sealed class DragScrollView : Behaviour, IPointerEvents
{
    private ScrollView? mScrollView;

    /// <summary>The scroll view driven; found above the object when not set.</summary>
    public ScrollView? ScrollView
    {
        get
        {
            if (mScrollView is null || mScrollView.IsDestroyed) mScrollView = Find();
            return mScrollView;
        }
        set => mScrollView = value;
    }

    private ScrollView? Find()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { } s) return s;
        }
        return null;
    }

    void IPointerEvents.OnPress(bool isPressed) => ScrollView?.Press(isPressed);
    void IPointerEvents.OnDrag(Vector2 delta) => ScrollView?.Drag(delta);
    void IPointerEvents.OnScroll(float delta) => ScrollView?.Scroll(delta);
}

using System.Numerics;
using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Forwards its object's press, drag and wheel to the nearest scroll view above it, so dragging a child scrolls the
/// list. With auto-finding on, the scroll view is looked up again when the object moves to another list.
/// </summary>
public sealed class UIHomeDragScrollView : Behaviour, IPointerEvents
{
    public ScrollView? scrollView;

    /// <summary>A second reference to the scroll view; when it alone is set it moves into <see cref="scrollView"/>.</summary>
    public ScrollView? draggablePanel;

    private Transform? mTrans;
    private ScrollView? mScroll;
    private bool mAutoFind;
    private bool mStarted;

    protected override void OnEnable()
    {
        mTrans = Transform;
        if (scrollView is null && draggablePanel is not null)
        {
            scrollView = draggablePanel;
            draggablePanel = null;
        }
        if (mStarted && (mAutoFind || scrollView is null)) FindScrollView();
    }

    protected override void OnStart()
    {
        mStarted = true;
        FindScrollView();
    }

    private void FindScrollView()
    {
        var found = FindAbove(mTrans ?? Transform);
        if (scrollView is null || (mAutoFind && found != scrollView))
        {
            scrollView = found;
            mAutoFind = true;
        }
        else if (scrollView == found)
        {
            mAutoFind = true;
        }
        mScroll = scrollView;
    }

    private static ScrollView? FindAbove(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<ScrollView>() is { } sv) return sv;
        }
        return null;
    }

    void IPointerEvents.OnPress(bool isPressed)
    {
        if (mAutoFind && mScroll != scrollView)
        {
            mScroll = scrollView;
            mAutoFind = false;
        }
        if (scrollView is null || !IsActiveAndEnabled) return;
        scrollView.Press(isPressed);
        if (!isPressed && mAutoFind) FindScrollView();
    }

    void IPointerEvents.OnDrag(Vector2 delta)
    {
        if (scrollView is not null && IsActiveAndEnabled) scrollView.Drag(delta);
    }

    void IPointerEvents.OnScroll(float delta)
    {
        if (scrollView is not null && IsActiveAndEnabled) scrollView.Scroll(delta);
    }
}

using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// An object the pointer can pick up and move. While dragged (the item itself, or a clone when
/// <see cref="CloneOnDrag"/> and a <see cref="CloneFactory"/> are set) it follows the pointer, its collider and its
/// scroll-view forwarding are off, and on release <see cref="OnDragDropRelease"/> is told the object under the
/// pointer (none over empty space). Derived items override the three hooks and call the base to keep this behaviour.
/// </summary>
public class DragDropItem : Behaviour, IPointerEvents
{
    private float mPressTime = -1f;
    private bool mForwarding;

    public DragRestriction Restriction { get; set; }
    public float PressAndHoldDelay { get; set; } = 1f;
    public bool CloneOnDrag { get; set; }

    /// <summary>Makes the copy that is dragged when <see cref="CloneOnDrag"/> is set (the copy needs its own item).</summary>
    public Func<DragDropItem, SceneObject?>? CloneFactory { get; set; }

    /// <summary>True on a copy made for dragging; released copies destroy themselves.</summary>
    public bool IsDragClone { get; internal set; }

    /// <summary>The item being moved: this one or its clone, while a drag runs.</summary>
    public DragDropItem? Dragged { get; private set; }

    /// <summary>The object the last drag was released over.</summary>
    public SceneObject? LastSurface { get; private set; }

    protected UiCamera? Camera => UiSystem.For(SceneObject.World).InputCamera;

    /// <summary>Called when the drag starts on the item actually moved; switches its collider and forwarding off.</summary>
    protected virtual void OnDragDropStart()
    {
        if (SceneObject.GetComponent<BoxCollider>() is { } c) c.Enabled = false;
        if (SceneObject.GetComponent<DragScrollView>() is { } d) d.Enabled = false;
        if (FindScrollView() is { } s && s.IsDragging) s.Press(false);
    }

    /// <summary>Called for each pointer movement with the movement in the item's parent space; moves the item.</summary>
    protected virtual void OnDragDropMove(Vector3 delta) => Transform.LocalPosition += delta;

    /// <summary>Called on release with the object under the pointer; restores the collider and forwarding.</summary>
    protected virtual void OnDragDropRelease(SceneObject? surface)
    {
        if (SceneObject.GetComponent<BoxCollider>() is { } c) c.Enabled = true;
        if (SceneObject.GetComponent<DragScrollView>() is { } d) d.Enabled = true;
        if (IsDragClone) SceneObject.Destroy(SceneObject);
    }

    private ScrollView? FindScrollView()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { } s) return s;
        }
        return null;
    }

    void IPointerEvents.OnPress(bool isPressed)
    {
        mPressTime = isPressed ? SceneObject.World.Time.RealTime : -1f;
        if (!isPressed && mForwarding) { mForwarding = false; FindScrollView()?.Press(false); }
    }

    void IPointerEvents.OnDragStart()
    {
        var camera = Camera;
        if (camera is null) return;
        var move = camera.Touch.Position - camera.Touch.PressPosition;
        var pickUp = Restriction switch
        {
            DragRestriction.Horizontal => MathF.Abs(move.X) >= MathF.Abs(move.Y),
            DragRestriction.Vertical => MathF.Abs(move.Y) >= MathF.Abs(move.X),
            DragRestriction.PressAndHold => mPressTime >= 0 && SceneObject.World.Time.RealTime - mPressTime >= PressAndHoldDelay,
            _ => true,
        };
        if (!pickUp)
        {
            // not a pick-up: let the list scroll instead
            var scroll = FindScrollView();
            if (scroll is not null && SceneObject.GetComponent<DragScrollView>() is null) { mForwarding = true; scroll.Press(true); }
            return;
        }
        var item = this;
        if (CloneOnDrag && CloneFactory?.Invoke(this) is { } copy && copy.GetComponent<DragDropItem>() is { } cloneItem)
        {
            cloneItem.IsDragClone = true;
            item = cloneItem;
        }
        Dragged = item;
        item.OnDragDropStart();
    }

    void IPointerEvents.OnDrag(Vector2 delta)
    {
        if (mForwarding) { FindScrollView()?.Drag(delta); return; }
        var camera = Camera;
        if (Dragged is not { } item || camera is null || item.IsDestroyed) return;
        var now = camera.Touch.Position;
        var a = camera.ScreenToWorld(now - delta);
        var b = camera.ScreenToWorld(now);
        var parent = item.Transform.Parent;
        if (parent is not null) { a = parent.InverseTransformPoint(a); b = parent.InverseTransformPoint(b); }
        var d = b - a;
        d.Z = 0f;
        item.OnDragDropMove(d);
    }

    void IPointerEvents.OnDragEnd()
    {
        if (mForwarding) { mForwarding = false; FindScrollView()?.Press(false); return; }
        if (Dragged is not { } item) return;
        Dragged = null;
        var surface = Camera?.Touch.Current;
        LastSurface = surface;
        item.LastSurface = surface;
        if (!item.IsDestroyed) item.OnDragDropRelease(surface);
    }
}

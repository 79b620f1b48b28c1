using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// The camera that sees the UI (orthographic, <see cref="OrthographicSize"/> world units from the centre to the top)
/// and routes the pointer: each frame it finds the topmost collider under the pointer and sends hover, press,
/// click, drag, drop, scroll and select events (<see cref="IPointerEvents"/>) to the components of its object.
/// Only the first enabled camera of a world routes input.
/// </summary>
public sealed class UiCamera : Behaviour
{
    private readonly List<BoxCollider> mHits = new();
    private float mOrthographicSize = 1f;

    public float OrthographicSize
    {
        get => mOrthographicSize;
        set => mOrthographicSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Pixels the pointer must travel while pressed before a drag starts (and a click is no longer possible).</summary>
    public float DragThreshold { get; set; } = 8f;

    public TouchState Touch { get; } = new();

    public UiSystem System => UiSystem.For(SceneObject.World);

    public Vector3 ScreenToWorld(Vector2 pixel, float depth = 0f) => System.ScreenToWorld(pixel, depth);

    public Vector2 WorldToScreen(Vector3 world) => System.WorldToScreen(world);

    /// <summary>The pointer position in the layout space of the first UI root (origin at the screen centre, y up).</summary>
    public Vector2 ScreenToLayout(Vector2 pixel)
    {
        var world = ScreenToWorld(pixel);
        var root = System.Roots.Count > 0 ? System.Roots[0].Transform : null;
        var local = root is null ? world : root.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The topmost collider's object under a pointer position, or none.</summary>
    public SceneObject? Raycast(Vector2 pixel)
    {
        var world = ScreenToWorld(pixel);
        mHits.Clear();
        foreach (var c in System.Colliders)
        {
            if (!c.IsActiveAndEnabled || !c.Contains(world)) continue;
            var panel = Panel.Find(c.Transform);
            if (panel is not null && !panel.IsInsideClip(world)) continue;
            mHits.Add(c);
        }
        if (mHits.Count == 0) return null;
        BoxCollider best = mHits[0];
        for (var i = 1; i < mHits.Count; i++)
        {
            if (CompareHits(mHits[i], best) > 0) best = mHits[i];
        }
        return best.SceneObject;
    }

    /// <summary>Positive when <paramref name="a"/> lies above <paramref name="b"/>.</summary>
    internal static int CompareHits(BoxCollider a, BoxCollider b)
    {
        var pa = Panel.Find(a.Transform)?.DrawIndex ?? -1;
        var pb = Panel.Find(b.Transform)?.DrawIndex ?? -1;
        if (pa != pb) return pa.CompareTo(pb);
        var da = RaycastDepth(a.SceneObject);
        var db = RaycastDepth(b.SceneObject);
        if (da != db) return da.CompareTo(db);
        return a.Order.CompareTo(b.Order);
    }

    /// <summary>The depth of the widget on the object, or else the deepest widget below it.</summary>
    private static int RaycastDepth(SceneObject obj)
    {
        var own = obj.GetComponent<Widget>();
        if (own is not null) return own.Depth;
        var depth = int.MinValue;
        foreach (var w in obj.GetComponentsInChildren<Widget>()) depth = Math.Max(depth, w.Depth);
        return depth;
    }

    protected override void OnEnable() => System.AddCamera(this);

    protected override void OnDisable() => System.RemoveCamera(this);

    protected override void OnFrame()
    {
        if (System.InputCamera != this) return;
        var input = SceneObject.World.Input;
        var pos = input.PointerPosition;
        var t = Touch;
        t.Delta = pos - t.Position;
        t.Position = pos;
        var hover = Raycast(pos);

        if (hover != t.Current)
        {
            if (t.Pressed is null) Send(t.Current, static h => h.OnHover(false));
            t.Current = hover;
            if (t.Pressed is null) Send(hover, static h => h.OnHover(true));
        }

        if (input.GetButtonDown(0)) BeginPress(t, ScrollTargetFor(hover, pos, forWheel: false), pos);

        if (t.Pressed is not null && input.GetButton(0))
        {
            if (!t.IsDragging && Vector2.Distance(pos, t.PressPosition) > DragThreshold)
            {
                t.IsDragging = true;
                Send(t.Pressed, static h => h.OnDragStart());
                var sinceStart = pos - t.PressPosition;
                Send(t.Pressed, h => h.OnDrag(sinceStart));
            }
            else if (t.IsDragging && t.Delta != Vector2.Zero)
            {
                var delta = t.Delta;
                Send(t.Pressed, h => h.OnDrag(delta));
            }
        }

        if (input.GetButtonUp(0) && t.Pressed is not null) EndPress(t, pos);

        var scroll = input.ScrollDelta;
        if (scroll != 0f) Send(ScrollTargetFor(hover, pos, forWheel: true), h => h.OnScroll(scroll));
    }

    /// <summary>
    /// Where a press or a wheel turn goes: the object under the pointer, unless the pointer is over a scroll view's
    /// clipped area and that object does not scroll it (a gap between a grid's items, a button item that does not
    /// forward the wheel); then the scroll view itself, so the list drags and scrolls wherever the pointer is on it.
    /// </summary>
    private SceneObject? ScrollTargetFor(SceneObject? hover, Vector2 pixel, bool forWheel)
    {
        if (hover is not null && (hover.GetComponent<ScrollView>() is not null || hover.GetComponent<DragScrollView>() is not null)) return hover;
        var view = ScrollViewUnder(ScreenToWorld(pixel));
        if (view is null) return hover;
        if (hover is null) return view.SceneObject;
        var inside = hover.Transform.IsChildOf(view.Transform);
        // a press on an item of the list is the item's own (a button click); the wheel always scrolls the list
        if (inside) return forWheel ? view.SceneObject : hover;
        // something drawn above the list (a popup over it) keeps the pointer
        var hoverPanel = Panel.Find(hover.Transform)?.DrawIndex ?? -1;
        return hoverPanel > view.Panel.DrawIndex ? hover : view.SceneObject;
    }

    /// <summary>The topmost active scroll view whose clipped area holds a world point, or none.</summary>
    private ScrollView? ScrollViewUnder(Vector3 world)
    {
        ScrollView? best = null;
        foreach (var panel in System.Panels)
        {
            if (!panel.IsActiveAndEnabled || !panel.HasClipping || !panel.IsInsideClip(world)) continue;
            if (panel.SceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view) best = view;
        }
        return best;
    }

    private void BeginPress(TouchState t, SceneObject? hover, Vector2 pos)
    {
        t.Pressed = hover;
        t.PressPosition = pos;
        t.IsDragging = false;
        if (t.Selected != hover)
        {
            Send(t.Selected, static h => h.OnSelect(false));
            t.Selected = hover;
            Send(hover, static h => h.OnSelect(true));
        }
        Send(hover, static h => h.OnPress(true));
    }

    private void EndPress(TouchState t, Vector2 pos)
    {
        var pressed = t.Pressed!;
        // the drag may have switched colliders off; look again for the surface under the pointer
        var under = Raycast(pos);
        t.Current = under;
        Send(pressed, static h => h.OnPress(false));
        if (t.IsDragging)
        {
            Send(pressed, static h => h.OnDragEnd());
            if (under is not null && under != pressed) Send(under, h => h.OnDrop(pressed));
        }
        else if (under == pressed)
        {
            Send(pressed, static h => h.OnClick());
        }
        t.Pressed = null;
        t.IsDragging = false;
    }

    /// <summary>Sends one event to every enabled handler on the object; a failing handler is logged and skipped.</summary>
    internal void Send(SceneObject? target, Action<IPointerEvents> send)
    {
        if (target is null || target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not IPointerEvents handler || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
            try { send(handler); }
            catch (Exception e) { SceneObject.World.ErrorLog($"{c}: {e}"); }
        }
    }
}

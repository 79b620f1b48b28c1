using System.Numerics;

namespace Widgets;

/// <summary>
/// Lets the pointer drag a clipping panel's content: movement along one axis or both, momentum after release,
/// and a spring back inside the content bounds. The bounds are those of the widgets under the scroll view,
/// measured on first use and kept until <see cref="InvalidateBounds"/> marks them stale.
/// Needs a panel on the same object; children forward the pointer to it with <see cref="DragScrollView"/>.
/// </summary>
public class ScrollView : Behaviour, IPointerEvents
{
    private const float StopSpeed = 1f;
    private Panel? mPanel;
    private Vector3 mVelocity;
    private bool mPressed;
    private bool mMoving;

    /// <summary>The cached content bounds, relative to the scroll view.</summary>
    protected Bounds mBounds;

    /// <summary>Whether <see cref="mBounds"/> is up to date.</summary>
    protected bool mCalculatedBounds;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;
    public DragEffect DragEffect { get; set; } = DragEffect.MomentumAndSpring;
    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>When set, content that fits inside the view cannot be dragged.</summary>
    public bool DisableDragIfFits { get; set; }

    /// <summary>How much of the release speed carries on, in percent.</summary>
    public float MomentumAmount { get; set; } = 100f;

    /// <summary>How fast the glide slows down, per second.</summary>
    public float Dampen { get; set; } = 6f;

    /// <summary>Spring strength used to come back inside the bounds.</summary>
    public float SpringStrength { get; set; } = 13f;

    /// <summary>Layout units moved per wheel step.</summary>
    public float ScrollWheelFactor { get; set; } = 60f;

    public event Action? DragStarted;
    public event Action? DragFinished;
    public event Action? StoppedMoving;

    public Panel Panel => mPanel ??= SceneObject.GetComponent<Panel>() ?? SceneObject.AddComponent<Panel>();

    public bool IsDragging => mPressed;

    /// <summary>Glide speed in layout units per second.</summary>
    public Vector3 CurrentMomentum
    {
        get => mVelocity;
        set => mVelocity = value;
    }

    public bool CanMoveHorizontally => Movement is ScrollMovement.Horizontal or ScrollMovement.Unrestricted;
    public bool CanMoveVertically => Movement is ScrollMovement.Vertical or ScrollMovement.Unrestricted;

    /// <summary>True until the bounds are measured again.</summary>
    public bool IsBoundsStale => !mCalculatedBounds;

    /// <summary>The content's box relative to the scroll view.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            if (!mCalculatedBounds)
            {
                mCalculatedBounds = true;
                mBounds = WidgetMath.CalculateRelativeBounds(Transform, Transform);
            }
            return mBounds;
        }
    }

    /// <summary>Marks the bounds stale; they are measured again when next asked for.</summary>
    public void InvalidateBounds() => mCalculatedBounds = false;

    /// <summary>Whether the content is larger than the view along an axis it may move on.</summary>
    public bool ShouldMove
    {
        get
        {
            if (!DisableDragIfFits) return true;
            var b = Bounds;
            var view = Panel.ViewSize;
            return (CanMoveHorizontally && b.Size.X > view.X + 0.5f) || (CanMoveVertically && b.Size.Y > view.Y + 0.5f);
        }
    }

    /// <summary>The shift that would bring the content inside the view, along the axes it may move on.</summary>
    public Vector3 ConstrainOffset
    {
        get
        {
            var b = Bounds;
            var o = Panel.CalculateConstrainOffset(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
            if (!CanMoveHorizontally) o.X = 0f;
            if (!CanMoveVertically) o.Y = 0f;
            return o;
        }
    }

    public void Press(bool pressed)
    {
        if (pressed)
        {
            if (!ShouldMove) return;
            SpringPanel.Stop(SceneObject);
            mVelocity = Vector3.Zero;
            mPressed = true;
            mMoving = true;
            DragStarted?.Invoke();
            return;
        }
        if (!mPressed) return;
        mPressed = false;
        if (DragEffect == DragEffect.None) mVelocity = Vector3.Zero;
        else mVelocity *= MomentumAmount / 100f;
        if (RestrictWithinPanel && ConstrainOffset != Vector3.Zero)
        {
            mVelocity = Vector3.Zero;
            RestrictWithinBounds(DragEffect != DragEffect.MomentumAndSpring);
        }
        DragFinished?.Invoke();
    }

    /// <summary>Follows the pointer's last movement (the input camera's touch).</summary>
    public void Drag()
    {
        var camera = UiSystem.For(SceneObject.World).InputCamera;
        if (camera is null) return;
        Drag(camera.Touch.Delta);
    }

    /// <summary>Follows a pointer movement of <paramref name="pixelDelta"/> (pixels, y up).</summary>
    public void Drag(Vector2 pixelDelta)
    {
        if (!mPressed || pixelDelta == Vector2.Zero) return;
        var camera = UiSystem.For(SceneObject.World).InputCamera;
        if (camera is null) return;
        var now = camera.Touch.Position;
        var parent = Transform.Parent;
        var a = camera.ScreenToWorld(now - pixelDelta);
        var b = camera.ScreenToWorld(now);
        if (parent is not null)
        {
            a = parent.InverseTransformPoint(a);
            b = parent.InverseTransformPoint(b);
        }
        var offset = b - a;
        offset.Z = 0f;
        if (!CanMoveHorizontally) offset.X = 0f;
        if (!CanMoveVertically) offset.Y = 0f;
        if (RestrictWithinPanel && DragEffect == DragEffect.MomentumAndSpring)
        {
            // past the edge the content follows at half speed, like pulling a rubber band
            var c = ConstrainOffset;
            if (c.X != 0f) offset.X *= 0.5f;
            if (c.Y != 0f) offset.Y *= 0.5f;
        }
        var dt = MathF.Max(SceneObject.World.Time.UnscaledDeltaTime, 1f / 240f);
        mVelocity = Vector3.Lerp(mVelocity, offset / dt, 0.5f);
        MoveRelative(offset);
        if (RestrictWithinPanel && DragEffect != DragEffect.MomentumAndSpring) RestrictWithinBounds(true);
    }

    /// <summary>A wheel turn: a push along the scroll axis.</summary>
    public void Scroll(float delta)
    {
        if (!ShouldMove || delta == 0f) return;
        SpringPanel.Stop(SceneObject);
        var push = -delta * ScrollWheelFactor * 8f;
        // wheel up shows what is above: content moves down
        mVelocity += CanMoveVertically ? new Vector3(0f, push, 0f) : new Vector3(-push, 0f, 0f);
        mMoving = true;
    }

    /// <summary>Moves the content by <paramref name="relative"/> (layout units of the scroll view's parent).</summary>
    public void MoveRelative(Vector3 relative) => Panel.ShiftView(relative);

    /// <summary>Brings the content back inside the view, at once or with a spring; false when it was inside.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var c = ConstrainOffset;
        if (c.LengthSquared() < 0.0001f) return false;
        if (instant)
        {
            SpringPanel.Stop(SceneObject);
            MoveRelative(c);
        }
        else
        {
            var spring = SpringPanel.Begin(SceneObject, Transform.LocalPosition + c, SpringStrength);
            spring.OnFinished = () => StoppedMoving?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// Places the content by fractions of its overhang: (0, 0) shows its top-left, (1, 1) its bottom-right.
    /// </summary>
    public void SetDragAmount(float x, float y)
    {
        var b = Bounds;
        var r = Panel.FinalClipRegion;
        var viewMin = new Vector2(r.X - r.Z * 0.5f, r.Y - r.W * 0.5f);
        var viewMax = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        var dx = b.Size.X <= r.Z ? viewMin.X - b.Min.X : float.Lerp(viewMin.X - b.Min.X, viewMax.X - b.Max.X, x);
        var dy = b.Size.Y <= r.W ? viewMax.Y - b.Max.Y : float.Lerp(viewMax.Y - b.Max.Y, viewMin.Y - b.Min.Y, y);
        if (!CanMoveHorizontally) dx = 0f;
        if (!CanMoveVertically) dy = 0f;
        MoveRelative(new Vector3(dx, dy, 0f));
    }

    /// <summary>Measures the bounds again and shows the content from its start.</summary>
    public void ResetPosition()
    {
        SpringPanel.Stop(SceneObject);
        mVelocity = Vector3.Zero;
        InvalidateBounds();
        SetDragAmount(0f, 0f);
    }

    protected override void OnFrame()
    {
        if (mPressed || !mMoving) return;
        if (mVelocity.LengthSquared() < StopSpeed * StopSpeed)
        {
            mVelocity = Vector3.Zero;
            mMoving = false;
            if (!(RestrictWithinPanel && RestrictWithinBounds(DragEffect != DragEffect.MomentumAndSpring))) StoppedMoving?.Invoke();
            return;
        }
        var dt = SceneObject.World.Time.DeltaTime;
        MoveRelative(mVelocity * dt);
        mVelocity *= MathF.Exp(-Dampen * dt);
        if (RestrictWithinPanel && ConstrainOffset != Vector3.Zero)
        {
            // gliding past an edge: stop quickly, then spring back
            mVelocity *= MathF.Exp(-Dampen * 4f * dt);
        }
    }

    void IPointerEvents.OnPress(bool isPressed) => Press(isPressed);
    void IPointerEvents.OnDrag(Vector2 delta) => Drag(delta);
    void IPointerEvents.OnScroll(float delta) => Scroll(delta);
}

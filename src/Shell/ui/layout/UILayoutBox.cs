using System.Globalization;
using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Stacks its object's direct children in a column (going down) or a row (going right), each child placed after the
/// measured size of the one before it. Idle until asked: <see cref="layoutNow"/> lays out in this frame's late hook,
/// <see cref="Layout"/> at once; after each late hook the box disables itself again. Main thread only.
/// </summary>
[ScriptExport]
public class UILayoutBox : Behaviour
{
    public enum Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Sorting
    {
        None = 0,
        Alphabetic = 1,
        Horizontal = 2,
        Vertical = 3,
        Custom = 4,
    }

    [ScriptMember] public Direction style = Direction.Vertical;
    [ScriptMember] public Sorting sorting = Sorting.None;

    /// <summary>After a layout, resize the nearest <see cref="UIAutoSize"/> at or above; switched off for good when there is none.</summary>
    [ScriptMember] public bool autoSize;

    /// <summary>Children not active in the hierarchy are neither placed nor counted.</summary>
    [ScriptMember] public bool hideInactive = true;

    [ScriptMember] public int gap;

    /// <summary>The first child's y (column) or x (row).</summary>
    [ScriptMember] public int padding;

    /// <summary>Raised after each layout that did not stop for a missing auto-size.</summary>
    [ScriptMember] public VoidEventHandler? onFinished;

    protected readonly List<Transform> mChildren = new();
    private Bounds mBounds;
    private bool mRelayout;
    private bool mCalculatedBounds;

    /// <summary>Setting true marks the box for layout and enables it, so it lays out in this frame's late hook.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public bool layoutNow
    {
        set
        {
            if (!value) return;
            mRelayout = true;
            Enabled = true;
        }
    }

    /// <summary>The box around the active widgets under the object in its own space, measured once after each layout.</summary>
    [ScriptMember(ScriptAccess.ReadOnly)]
    public Bounds bounds
    {
        get
        {
            if (!mCalculatedBounds)
            {
                mCalculatedBounds = true;
                mBounds = WidgetMath.CalculateRelativeBounds(Transform);
            }
            return mBounds;
        }
    }

    /// <summary>
    /// The children laid out: the list of the last layout while it is not empty, otherwise rebuilt from the direct
    /// children (live ones, active ones only when <see cref="hideInactive"/>) in the order of <see cref="sorting"/>.
    /// </summary>
    [ScriptMember(ScriptAccess.ReadOnly)]
    public List<Transform> children
    {
        get
        {
            if (mChildren.Count > 0) return mChildren;
            var list = new List<Transform>();
            foreach (var child in Transform.Children)
            {
                if (child.SceneObject.IsDestroyed) continue;
                if (hideInactive && !child.SceneObject.ActiveInHierarchy) continue;
                list.Add(child);
            }
            // ordered sorts are stable: equal keys keep scene order
            IEnumerable<Transform> ordered = sorting switch
            {
                Sorting.None => list,
                Sorting.Horizontal => list.OrderBy(t => t.LocalPosition.X),
                Sorting.Vertical => list.OrderByDescending(t => t.LocalPosition.Y),
                _ => list.OrderBy(t => t.SceneObject.Name, StringComparer.Create(CultureInfo.CurrentCulture, false)),
            };
            mChildren.AddRange(ordered);
            return mChildren;
        }
    }

    /// <summary>Places the children at once, then resizes the auto-size above when asked and raises <see cref="onFinished"/>.</summary>
    [ScriptMember]
    public virtual void Layout()
    {
        var list = RebuildChildren();
        for (var i = 1; i < list.Count; i++)
        {
            var size = WidgetMath.CalculateRelativeBounds(list[i - 1]).Size;
            PlaceAfter(list[i - 1], list[i], new Vector2(size.X, size.Y));
        }
        FinishLayout();
    }

    /// <summary>Empties the cached children, rebuilds them and puts the first one at <see cref="padding"/>.</summary>
    protected List<Transform> RebuildChildren()
    {
        mChildren.Clear();
        var list = children;
        if (list.Count > 0)
        {
            var p = list[0].LocalPosition;
            list[0].LocalPosition = style == Direction.Vertical ? p with { Y = padding } : p with { X = padding };
        }
        return list;
    }

    /// <summary>Puts <paramref name="child"/> one <see cref="gap"/> after <paramref name="previous"/>, whose unscaled size is <paramref name="size"/>.</summary>
    protected void PlaceAfter(Transform previous, Transform child, Vector2 size)
    {
        var prev = previous.LocalPosition;
        var scale = previous.LocalScale;
        var p = child.LocalPosition;
        child.LocalPosition = style == Direction.Vertical
            ? p with { Y = prev.Y - size.Y * scale.Y - gap }
            : p with { X = prev.X + size.X * scale.X + gap };
    }

    /// <summary>The steps after the placing: clears the request, drops the cached bounds, auto-sizes, raises <see cref="onFinished"/>.</summary>
    protected void FinishLayout()
    {
        mRelayout = false;
        mCalculatedBounds = false;
        if (autoSize)
        {
            var auto = Ancestors.Find<UIAutoSize>(Transform);
            if (auto is null)
            {
                autoSize = false;
                return;
            }
            auto.resizeNow = true;
        }
        onFinished?.Invoke();
    }

    protected override void OnLateFrame()
    {
        if (mRelayout) Layout();
        Enabled = false;
    }
}

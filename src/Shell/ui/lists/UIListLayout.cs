using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A virtualised list or grid on the content object of a clipped scroll view: it makes only as many renderer objects
/// as fill the view plus two spare lines, places them in cells from (0, 0) rightward and downward, and as the view
/// scrolls moves those that fell more than half the renderer window behind to the other side and rebinds them. An
/// invisible child widget "Bounds" spans the whole virtual content so the scroll view scrolls over all of it.
/// </summary>
/// <remarks>
/// Provider mode binds items of a <see cref="ListCollection"/> to each object's <see cref="UIItemRenderer"/>; script
/// mode (<see cref="onCreate"/> set) takes the count from <see cref="DataCount"/> and lets <see cref="onUpdate"/> fill
/// objects by 1-based index. Changes before the start only set flags; the start validates renderers, then data, and
/// afterwards every change applies at once. The variants fix the geometry. Main thread only; provider callbacks and
/// the panel's clip callback run inside the call that caused them.
/// </remarks>
[ScriptExport]
public abstract class UIListLayout : Behaviour
{
    private const string DuplicateWarning = "Duplicate data in data provider.";

    private TypeEventHandler? mEventHandler;
    private SceneTemplate? mItemRenderer;
    private ListCollection? mDataProvider;
    private Widget? mBounds;
    private Panel? mPanel;
    private ScrollView? mScroll;
    private bool mIsStart;
    private bool mInvalidateRender;
    private bool mInvalidateData;
    private readonly List<Transform> mChildren = new();
    private readonly Dictionary<object, UIItemRenderer> mRenderMap = new();
    private int mDataCount;
    private Action<Panel>? mClipMoved;

    /// <summary>Script function called with each renderer object made; while set the list is in script mode.</summary>
    public IScriptFunction? onCreate;

    /// <summary>Script function called with a renderer object and the 1-based index of the item it must show.</summary>
    public IScriptFunction? onUpdate;

    [ScriptMember(Name = nameof(onCreate))]
    public LuaFunction? LuaOnCreate
    {
        get => LuaScriptFunction.Of(onCreate);
        set => onCreate = LuaScriptFunction.From(value);
    }

    [ScriptMember(Name = nameof(onUpdate))]
    public LuaFunction? LuaOnUpdate
    {
        get => LuaScriptFunction.Of(onUpdate);
        set => onUpdate = LuaScriptFunction.From(value);
    }

    /// <summary>The renderer objects in creation order.</summary>
    public IReadOnlyList<Transform> Children => mChildren;

    /// <summary>The number of items: the scripts' count in script mode, else the provider's (0 without one). Set only in script mode.</summary>
    [ScriptMember]
    public int DataCount
    {
        get => onCreate is not null ? mDataCount : mDataProvider?.Count ?? 0;
        set
        {
            if (onCreate is not null) mDataCount = value;
        }
    }

    /// <summary>The provider, held by reference. Setting it (the same one too) listens to it alone and lays the list out from item 0.</summary>
    [ScriptMember]
    public ListCollection? DataProvider
    {
        get => mDataProvider;
        set
        {
            Unlisten(mDataProvider);
            mDataProvider = value;
            if (value is not null)
            {
                value.OnAddItem += OnAddItem;
                value.OnRemoveItem += OnRemoveItem;
                value.OnUpdateItem += OnUpdateItem;
                value.OnClearItem += OnClearItem;
            }
            InvalidateData();
        }
    }

    /// <summary>The renderer template; a different one rebuilds the renderer objects.</summary>
    [ScriptMember]
    public SceneTemplate? ItemRenderer
    {
        get => mItemRenderer;
        set
        {
            if (value == mItemRenderer) return;
            mItemRenderer = value;
            InvalidateRender();
        }
    }

    /// <summary>The handler every item renderer reports to; a different one replaces the old on every renderer.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public TypeEventHandler? EventHandler
    {
        set
        {
            if (value == mEventHandler) return;
            mEventHandler = value;
            foreach (var r in ListRenderers.ItemRenderers(mChildren)) r.eventHandler = value;
        }
    }

    /// <summary>Rebuilds the renderer objects once started; the data is then laid out again from item 0.</summary>
    [ScriptMember]
    public void InvalidateRender()
    {
        mInvalidateRender = true;
        if (!mIsStart) return;
        ValidateRender();
        ValidateData();
    }

    /// <summary>Lays the data out again from item 0 once started.</summary>
    [ScriptMember]
    public void InvalidateData()
    {
        mInvalidateData = true;
        if (mIsStart) ValidateData();
    }

    /// <summary>Fits the "Bounds" widget to <see cref="CalculateBounds"/> and, when it changed, tells the scroll view.</summary>
    [ScriptMember]
    public void InvalidateBounds()
    {
        if (mBounds is null) return;
        var r = CalculateBounds();
        var t = mBounds.Transform;
        var at = t.LocalPosition;
        if (at.X == r.X && at.Y == r.Y && mBounds.Width == r.Z && mBounds.Height == r.W) return;
        mBounds.Width = (int)r.Z;
        mBounds.Height = (int)r.W;
        t.LocalPosition = new Vector3(r.X, r.Y, at.Z);
        mScroll?.InvalidateBounds();
    }

    /// <summary>How many renderer objects fill the view plus two spare lines.</summary>
    public abstract int CalculateChindrenCount();

    /// <summary>The item index of the cell at local position <paramref name="pos"/>.</summary>
    public abstract int CalculateIndex(Vector3 pos);

    /// <summary>The cell of renderer object <paramref name="index"/> when laid out from item 0.</summary>
    protected abstract Vector3 CellPosition(int index);

    /// <summary>True when the list scrolls along x; otherwise it scrolls downward along y.</summary>
    protected abstract bool ScrollsAlongX { get; }

    /// <summary>The cell's length along the scroll axis.</summary>
    protected abstract int CellAlong { get; }

    /// <summary>Cells side by side across the scroll axis in one line.</summary>
    protected abstract int Lanes { get; }

    /// <summary>Width and height of the whole content for <paramref name="count"/> items, given the size of renderer object 0's widgets.</summary>
    protected abstract Vector2 ContentSize(Vector3 rendererSize, int count);

    /// <summary>Grids recycle their objects for the current view before re-binding after an addition or removal.</summary>
    protected virtual bool RecyclesOnRefresh => false;

    /// <summary>The content rectangle (x, y of its top-left corner, width, height); (0, 0, 2, 2) without renderer objects.</summary>
    public virtual Vector4 CalculateBounds()
    {
        if (mChildren.Count == 0) return new Vector4(0f, 0f, 2f, 2f);
        var first = mChildren[0];
        var b = WidgetMath.CalculateRelativeBounds(first, first);
        var size = ContentSize(b.Size, DataCount);
        return new Vector4(b.Center.X - b.Size.X * 0.5f, b.Center.Y + b.Size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The middle of the panel's view in the content object's local space.</summary>
    public virtual Vector3 CalculateCenter() => mPanel is null ? Vector3.Zero : ListRenderers.ViewCentre(mPanel, Transform);

    /// <summary>Places every renderer object in its cell from item 0, binds it, and shows the content from its start.</summary>
    public virtual void ResetContent()
    {
        mRenderMap.Clear();
        for (var i = 0; i < mChildren.Count; i++)
        {
            var child = mChildren[i];
            child.LocalPosition = CellPosition(i);
            UpdateItem(child, i);
        }
        mScroll?.ResetPosition();
    }

    /// <summary>Moves the objects lying more than half the renderer window from the view's centre by whole windows towards it and rebinds them.</summary>
    public virtual void UpdateContent()
    {
        if (!mIsStart) return;
        var window = new Window(this);
        foreach (var child in mChildren)
        {
            var at = child.LocalPosition;
            var moved = window.Recycle(at);
            if (moved == at) continue;
            child.LocalPosition = moved;
            UpdateItem(child, CalculateIndex(moved));
        }
    }

    /// <summary>Re-binds every object after items were added or removed, keeping the scroll position, then lets the view spring back inside the content.</summary>
    public virtual void RefreshContent()
    {
        mRenderMap.Clear();
        var window = new Window(this);
        foreach (var child in mChildren)
        {
            var at = child.LocalPosition;
            if (RecyclesOnRefresh) child.LocalPosition = at = window.Recycle(at);
            var index = CalculateIndex(at);
            if (index >= window.Count && child.SceneObject.ActiveSelf)
            {
                child.LocalPosition = at = window.Shift(at, -window.Span);
                index = CalculateIndex(at);
            }
            UpdateItem(child, index);
        }
        mScroll?.RestrictWithinBounds(false);
    }

    /// <summary>
    /// Binds renderer object <paramref name="item"/> to item <paramref name="index"/>: through <see cref="onUpdate"/>
    /// when set, else by giving its item renderer the provider's item. Indices outside the data are ignored; an item
    /// another object already shows is logged and leaves this object's data as it was.
    /// </summary>
    public virtual void UpdateItem(Transform item, int index)
    {
        var count = DataCount;
        if (count == 0 || index >= count || index < 0) return;
        if (onUpdate is not null)
        {
            onUpdate.Call(item.SceneObject, index + 1);
            return;
        }
        if (item.SceneObject.GetComponent<UIItemRenderer>() is not { } renderer || mDataProvider is null) return;
        if (index >= mDataProvider.Count) return;
        // only this renderer's own entry goes: during a re-bind its old item may already be shown by another object
        if (renderer.Data is { } old && mRenderMap.TryGetValue(old, out var shown) && shown == renderer) mRenderMap.Remove(old);
        var data = mDataProvider[index];
        if (data is not null && mRenderMap.ContainsKey(data))
        {
            Logger.Log(DuplicateWarning);
            return;
        }
        renderer.Data = data;
        if (data is not null) mRenderMap.Add(data, renderer);
    }

    protected virtual void OnAddItem(object? data) => ItemsChanged();

    protected virtual void OnRemoveItem(object? data) => ItemsChanged();

    /// <summary>Re-commits the renderer showing <paramref name="data"/>, in provider mode.</summary>
    protected virtual void OnUpdateItem(object? data)
    {
        if (onUpdate is null && data is not null && mRenderMap.TryGetValue(data, out var renderer)) renderer.InvalidNow();
    }

    private void OnClearItem(object? collection) => Cull();

    private void ItemsChanged()
    {
        Cull();
        InvalidateBounds();
        RefreshContent();
    }

    protected override void OnStart()
    {
        mPanel = Panel.Find(Transform);
        mScroll = mPanel?.SceneObject.GetComponent<ScrollView>();
        if (mPanel is null || mScroll is null)
        {
            Logger.Log($"{GetType().Name}: no scroll view on the panel above {SceneObject.Name}; the list does not start");
            return;
        }
        mPanel.OnClipMove = mClipMoved = _ => UpdateContent();
        var bounds = UiFactory.AddChild(Transform, "Bounds").AddComponent<Widget>();
        bounds.Pivot = Pivot.TopLeft;
        mBounds = bounds;
        mIsStart = true;
        ValidateRender();
        ValidateData();
    }

    protected override void OnDestroy()
    {
        Unlisten(mDataProvider);
        mDataProvider = null;
        // the panel may outlive this content object
        if (mPanel is not null && mPanel.OnClipMove == mClipMoved) mPanel.OnClipMove = null;
    }

    /// <summary>The panel's view size in layout units.</summary>
    protected Vector2 ViewSize => mPanel?.ViewSize ?? Vector2.Zero;

    /// <summary>⌈<paramref name="a"/> ÷ <paramref name="b"/>⌉ of the floating-point quotient.</summary>
    protected static int CeilDiv(float a, float b) => (int)MathF.Ceiling(a / b);

    /// <summary>
    /// A measured widget extent as whole layout units, truncated; measuring through world space leaves float noise
    /// (99.99997 for a 100-unit widget) that truncation alone would turn into a unit less.
    /// </summary>
    protected static int Measured(float extent) => (int)(extent + 0.001f);

    /// <summary>Cell sizes and limits come from templates and scripts; below 1 they count as 1, so no division by zero.</summary>
    protected static int AtLeastOne(int value) => value < 1 ? 1 : value;

    private void ValidateRender()
    {
        if (!mInvalidateRender) return;
        mInvalidateRender = false;
        foreach (var child in mChildren)
        {
            // out of the view and the bounds now; the object itself goes at the end of the frame
            child.SceneObject.SetActive(false);
            SceneObject.Destroy(child.SceneObject);
        }
        mChildren.Clear();
        mRenderMap.Clear();
        CreateRenderers();
        // new objects show nothing until bound
        mInvalidateData = true;
    }

    private void CreateRenderers()
    {
        if (mItemRenderer is null) return;
        var count = CalculateChindrenCount();
        var layer = SceneObject.Layer;
        for (var i = 0; i < count; i++)
        {
            if (ListRenderers.Copy(mItemRenderer, Transform, GetType().Name) is not { } copy) return;
            copy.Layer = layer;
            copy.SetActive(true);
            if (onCreate is not null) onCreate.Call(copy);
            else if (copy.GetComponent<UIItemRenderer>() is { } renderer) renderer.eventHandler = mEventHandler;
            mChildren.Add(copy.Transform);
        }
    }

    private void ValidateData()
    {
        if (!mInvalidateData) return;
        mInvalidateData = false;
        Cull();
        InvalidateBounds();
        ResetContent();
    }

    /// <summary>Object i is active exactly when i is below the item count.</summary>
    private void Cull()
    {
        var count = DataCount;
        for (var i = 0; i < mChildren.Count; i++) mChildren[i].SceneObject.SetActive(i < count);
    }

    private void Unlisten(ListCollection? provider)
    {
        if (provider is null) return;
        provider.OnAddItem -= OnAddItem;
        provider.OnRemoveItem -= OnRemoveItem;
        provider.OnUpdateItem -= OnUpdateItem;
        provider.OnClearItem -= OnClearItem;
    }

    /// <summary>
    /// The renderer window along the scroll axis for one pass, measured as distance t from the first line (x, or −y
    /// for lists that scroll downward).
    /// </summary>
    private readonly struct Window
    {
        private readonly UIListLayout mList;
        private readonly bool mAlongX;
        private readonly float mCentre;
        private readonly float mHalf;
        private readonly float mLength;

        public Window(UIListLayout list)
        {
            mList = list;
            mAlongX = list.ScrollsAlongX;
            Count = list.DataCount;
            var lanes = AtLeastOne(list.Lanes);
            mHalf = list.mChildren.Count * (float)list.CellAlong * 0.5f / lanes;
            mLength = list.CellAlong * (float)CeilDiv(Count, lanes);
            mCentre = Along(list.CalculateCenter());
        }

        public int Count { get; }

        /// <summary>The length of the whole renderer window.</summary>
        public float Span => mHalf * 2f;

        private float Along(Vector3 p) => mAlongX ? p.X : -p.Y;

        /// <summary><paramref name="p"/> moved by <paramref name="delta"/> along the scroll axis, the other coordinates kept.</summary>
        public Vector3 Shift(Vector3 p, float delta) => mAlongX ? p with { X = p.X + delta } : p with { Y = p.Y - delta };

        /// <summary>
        /// Where an object at <paramref name="p"/> belongs: whole windows forward while it lies more than half a window
        /// behind the centre and the cell ahead holds an item, or back while it lies more than half a window ahead and
        /// the cell behind is not before the first line. Repeating covers jumps longer than a window.
        /// </summary>
        public Vector3 Recycle(Vector3 p)
        {
            var span = Span;
            if (span <= 0f) return p;
            var t = Along(p);
            var delta = 0f;
            while (t + delta - mCentre < -mHalf)
            {
                var next = t + delta + span;
                if (!(next < mLength) || mList.CalculateIndex(Shift(p, delta + span)) >= Count) break;
                delta += span;
            }
            if (delta == 0f)
            {
                while (t + delta - mCentre > mHalf && t + delta - span >= 0f) delta -= span;
            }
            return delta == 0f ? p : Shift(p, delta);
        }
    }
}

using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A one-dimensional scrolling list on the content object of a clipped panel: a fixed number of renderers copied
/// from a template, laid out <see cref="itemSize"/> apart along the scroll axis and recycled as the view scrolls.
/// Data, renderer and animation changes wait for the start, then apply at once. Main thread only.
/// </summary>
[ScriptExport]
public class UIListContent : Behaviour
{
    public const float AnimateTime = 0.2f;
    public const float AnimateStagger = 0.1f;

    [ScriptMember]
    public int itemSize = 100;
    [ScriptMember]
    public int childrenCount = 7;
    [ScriptMember]
    public VoidEventHandler? onValidate;

    private ListCollection? mDataProvider;
    private SceneTemplate? mItemRenderer;
    private string? mScriptName;
    private TypeEventHandler? mHandler;
    private bool mIsStart;
    private bool mInvalidData;
    private bool mInvalidRenderer;
    private bool mInvalidAnimate;
    private Transform? mTrans;
    private Panel? mPanel;
    private ScrollView? mScroll;
    private bool mHorizontal;
    private int mAnimateType = 1;
    private readonly List<Transform> mChildren = new();
    private readonly Dictionary<object, UIItemRenderer> mRenderMap = new();

    /// <summary>The renderer objects in creation order.</summary>
    public IReadOnlyList<Transform> Children => mChildren;

    /// <summary>The provider, bound by reference: its additions and removals re-lay the list out from item 0.</summary>
    [ScriptMember]
    public ListCollection? DataProvider
    {
        get => mDataProvider;
        set
        {
            if (value != mDataProvider)
            {
                Unlisten(mDataProvider);
                mDataProvider = value;
                if (value is not null)
                {
                    value.OnAddItem += OnProviderChanged;
                    value.OnRemoveItem += OnProviderChanged;
                    value.OnUpdateItem += OnProviderUpdate;
                    value.OnClearItem += OnProviderClear;
                }
            }
            InvalidDateNow();
        }
    }

    /// <summary>The renderer template; a different one rebuilds the renderers.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public SceneTemplate? ItemRenderer
    {
        set
        {
            if (value == mItemRenderer) return;
            mItemRenderer = value;
            InvalidRenderNow();
        }
    }

    /// <summary>Kept for the scripts; nothing reads it.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public string? ScriptName { set => mScriptName = value; }

    /// <summary>Setting a different handler adds it to the stored one and hands the result to every renderer.</summary>
    [ScriptMember]
    public TypeEventHandler? eventHandler
    {
        get => mHandler;
        set
        {
            if (value == mHandler) return;
            mHandler = mHandler is null ? value : mHandler + value;
            AddEventListener();
        }
    }

    /// <summary>With a stored handler and renderers present, adds <paramref name="handler"/> to each renderer only; otherwise as <see cref="eventHandler"/>.</summary>
    [ScriptMember]
    public void AddEventHandler(TypeEventHandler? handler)
    {
        if (mHandler is not null && mChildren.Count > 0)
        {
            foreach (var r in Renderers()) r.eventHandler += handler;
            return;
        }
        eventHandler = handler;
    }

    /// <summary>Stores <paramref name="handler"/> alone and hands it to every renderer (none leaves theirs as they are).</summary>
    [ScriptMember]
    public void ReplaceEventHandler(TypeEventHandler? handler)
    {
        mHandler = handler;
        AddEventListener();
    }

    [ScriptMember]
    public void InvalidDateNow()
    {
        mInvalidData = true;
        if (mIsStart) Validate();
    }

    [ScriptMember]
    public void InvalidRenderNow()
    {
        mInvalidRenderer = true;
        if (mIsStart) Validate();
    }

    [ScriptMember]
    public void InvalidAnimateNow(int type)
    {
        mAnimateType = type;
        mInvalidAnimate = true;
        if (mIsStart) Validate();
    }

    protected override void OnStart()
    {
        mTrans = Transform;
        mPanel = Panel.Find(mTrans);
        mScroll = mPanel?.SceneObject.GetComponent<ScrollView>();
        if (mPanel is not null) mPanel.OnClipMove = _ => UpdateContent();
        mHorizontal = mScroll?.Movement == ScrollMovement.Horizontal;
        mIsStart = true;
        // the list works on changes only; it needs no frame hook
        Enabled = false;
        Validate();
    }

    protected override void OnDestroy()
    {
        Unlisten(mDataProvider);
        mDataProvider = null;
    }

    private void Validate()
    {
        if (mInvalidRenderer)
        {
            mInvalidRenderer = false;
            ClearChildren();
            CreateChildren();
        }
        if (mInvalidData)
        {
            mInvalidData = false;
            CalculateBounds();
            CheckCount();
            ResetPosition();
            onValidate?.Invoke();
        }
        if (mInvalidAnimate)
        {
            mInvalidAnimate = false;
            Animate();
        }
    }

    private void CreateChildren()
    {
        if (mItemRenderer is null) return;
        for (var i = 0; i < childrenCount; i++)
        {
            if (ListRenderers.Copy(mItemRenderer, Transform, nameof(UIListContent)) is not { } copy) return;
            copy.SetActive(false);
            mChildren.Add(copy.Transform);
        }
        AddEventListener();
    }

    private void ClearChildren()
    {
        foreach (var child in mChildren) SceneObject.Destroy(child.SceneObject);
        mChildren.Clear();
        mRenderMap.Clear();
    }

    private void AddEventListener()
    {
        if (mHandler is null) return;
        foreach (var r in Renderers()) r.eventHandler = mHandler;
    }

    private IEnumerable<UIItemRenderer> Renderers() => ListRenderers.ItemRenderers(mChildren);

    private int ItemCount => mDataProvider?.Count ?? 0;

    private void CheckCount()
    {
        var count = ItemCount;
        for (var i = 0; i < mChildren.Count; i++) mChildren[i].SceneObject.SetActive(i < count);
    }

    /// <summary>Lays the renderers out from item 0 and resets the scroll view.</summary>
    [ScriptMember]
    public virtual void ResetPosition()
    {
        mRenderMap.Clear();
        for (var i = 0; i < mChildren.Count; i++)
        {
            var child = mChildren[i];
            child.LocalPosition = mHorizontal ? new Vector3(i * itemSize, 0f, 0f) : new Vector3(0f, -i * itemSize, 0f);
            UpdateItem(child, i, false);
        }
        mScroll?.ResetPosition();
    }

    /// <summary>Gives a <see cref="UIListScrollView"/> the bounds of every item, not only of the renderers.</summary>
    public virtual void CalculateBounds()
    {
        if (mDataProvider is null || mScroll is not UIListScrollView list || mPanel is null) return;
        var length = mDataProvider.Count * itemSize;
        var clip = mPanel.FinalClipRegion;
        list.CustomBounds = mHorizontal
            ? new Bounds(new Vector3(length * 0.5f, 0f, 0f), new Vector3(length, clip.W, 0f))
            : new Bounds(new Vector3(0f, -length * 0.5f, 0f), new Vector3(clip.Z, length, 0f));
    }

    /// <summary>Binds renderer <paramref name="item"/> to data item <paramref name="index"/>; indices past the end are ignored.</summary>
    public virtual void UpdateItem(Transform item, int index, bool checkOriginal)
    {
        if (mDataProvider is null || mDataProvider.Count == 0 || index < 0 || index >= mDataProvider.Count) return;
        if (item.SceneObject.GetComponent<UIItemRenderer>() is not { } renderer) return;
        var old = renderer.Data;
        var data = mDataProvider[index];
        if (old is not null && checkOriginal) mRenderMap.Remove(old);
        renderer.Data = data;
        if (data is not null) mRenderMap.TryAdd(data, renderer);
    }

    /// <summary>Moves renderers that left the view by more than half the pool's length to the other end and rebinds them.</summary>
    [ScriptMember]
    public virtual void UpdateContent()
    {
        if (mPanel is null || mTrans is null) return;
        var count = ItemCount;
        var ext = mChildren.Count * itemSize * 0.5f;
        var span = ext * 2f;
        var centre = ListRenderers.ViewCentre(mPanel, mTrans);
        foreach (var child in mChildren)
        {
            var pos = child.LocalPosition;
            if (mHorizontal)
            {
                var d = pos.X - centre.X;
                float moved;
                if (d < -ext && (moved = pos.X + span) < count * itemSize) Place(child, new Vector3(moved, 0f, 0f), (int)moved / itemSize);
                else if (d > ext && (moved = pos.X - span) >= 0f) Place(child, new Vector3(moved, 0f, 0f), (int)moved / itemSize);
            }
            else
            {
                var d = pos.Y - centre.Y;
                float moved;
                if (d < -ext && (moved = pos.Y + span) <= 0f) Place(child, new Vector3(0f, moved, 0f), Math.Abs((int)moved / itemSize));
                else if (d > ext && (moved = pos.Y - span) > -(count * itemSize)) Place(child, new Vector3(0f, moved, 0f), Math.Abs((int)moved / itemSize));
            }
        }
    }

    private void Place(Transform child, Vector3 position, int index)
    {
        child.LocalPosition = position;
        UpdateItem(child, index, true);
    }

    /// <summary>Slides the renderers in one after another (1: from the right, 2: from below); horizontal lists do not animate.</summary>
    [ScriptMember]
    public void Animate()
    {
        if (mHorizontal || mAnimateType is not (1 or 2)) return;
        for (var i = 0; i < mChildren.Count; i++)
        {
            var child = mChildren[i];
            var target = new Vector3(0f, -i * itemSize, 0f);
            child.LocalPosition = mAnimateType == 1 ? new Vector3(Config.RealWidth, -i * itemSize, 0f) : new Vector3(0f, -Config.RealHeight, 0f);
            var tween = TweenPosition.Begin(child.SceneObject, AnimateTime, target);
            tween.Curve = TweenCurve.EaseOut;
            tween.Delay = i * AnimateStagger;
            tween.PlayForward();
        }
    }

    /// <summary>Ends running slide-ins at once, each renderer at its place.</summary>
    [ScriptMember]
    public void ClearAnimate()
    {
        foreach (var child in mChildren)
        {
            if (child.SceneObject.GetComponent<TweenPosition>() is not { Enabled: true } tween) continue;
            SceneObject.DestroyImmediate(tween);
            child.LocalPosition = tween.To;
        }
    }

    private void OnProviderChanged(object? item) => InvalidDateNow();

    private void OnProviderUpdate(object? item)
    {
        if (item is not null && mRenderMap.TryGetValue(item, out var renderer)) renderer.InvalidNow();
    }

    private void OnProviderClear(object? collection) => CheckCount();

    private void Unlisten(ListCollection? provider)
    {
        if (provider is null) return;
        provider.OnAddItem -= OnProviderChanged;
        provider.OnRemoveItem -= OnProviderChanged;
        provider.OnUpdateItem -= OnProviderUpdate;
        provider.OnClearItem -= OnProviderClear;
    }
}

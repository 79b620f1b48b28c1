using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// Draws the widgets at or below its object that have no nearer panel, in one batch run per texture, ordered by
/// widget depth. Panels draw in order of sorting order, then depth. A clipping panel limits its widgets (and its
/// child panels) to its clip rectangle, given in its local layout space as centre and size plus the clip offset
/// that scroll views move. Widgets with a mask interaction are cut to the sprite masks that reach the panel's sorting
/// order. Main thread only.
/// </summary>
public class Panel : Behaviour
{
    internal static readonly Comparison<Panel> DrawOrder = (a, b) =>
        a.mSortingOrder != b.mSortingOrder ? a.mSortingOrder.CompareTo(b.mSortingOrder)
        : a.mDepth != b.mDepth ? a.mDepth.CompareTo(b.mDepth)
        : a.mId.CompareTo(b.mId);

    private static readonly Comparison<Widget> WidgetOrder = (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id);

    private readonly List<Widget> mWidgets = new();
    private readonly List<DrawBatch> mBatches = new();
    private readonly SoftClipper mClipper = new();
    private readonly MaskCutter mCutter = new();
    private readonly List<SpriteMask> mMasks = new();
    private readonly List<Vertex2D[]> mMaskedPieces = new();
    private bool mUsesMasks;
    private int mMaskStamp = -1;
    private readonly Vertex2D[] mQuad = new Vertex2D[4];
    private int mBatchCount;
    private int mId;
    private int mDepth;
    private int mSortingOrder;
    private float mAlpha = 1f;
    private PanelClipping mClipping;
    private Vector4 mBaseClipRegion = new(0f, 0f, 300f, 200f);
    private Vector2 mClipOffset;
    private Vector2 mClipSoftness = new(4f, 4f);
    private bool mOrderDirty;
    private bool mContentDirty = true;
    private PixelRect? mScissor;
    private Vector4 mPixelClip;
    private float mLastFinalAlpha = -1f;

    internal int DrawIndex;
    internal int AlphaStamp;

    /// <summary>Between enable and disable; a panel being switched off or destroyed no longer takes widgets.</summary>
    private bool mLive;

    public UiSystem System => UiSystem.For(SceneObject.World);

    public int Depth
    {
        get => mDepth;
        set { if (mDepth != value) { mDepth = value; System.PanelOrderChanged(); } }
    }

    /// <summary>Orders whole groups of panels above depth (for effects that draw between panels).</summary>
    public int SortingOrder
    {
        get => mSortingOrder;
        set
        {
            if (mSortingOrder == value) return;
            mSortingOrder = value;
            System.PanelOrderChanged();
            // the masks that reach the panel depend on it
            if (mUsesMasks) mContentDirty = true;
        }
    }

    /// <summary>Multiplies the alpha of every widget in the panel and in panels below it.</summary>
    public float Alpha
    {
        get => mAlpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (mAlpha == value) return;
            mAlpha = value;
            AlphaStamp++;
        }
    }

    public PanelClipping Clipping
    {
        get => mClipping;
        set { if (mClipping != value) { mClipping = value; mContentDirty = true; } }
    }

    /// <summary>Clip rectangle as centre x, centre y, width, height in the panel's local layout space.</summary>
    public Vector4 BaseClipRegion
    {
        get => mBaseClipRegion;
        set { if (mBaseClipRegion != value) { mBaseClipRegion = value; ClipMoved(); } }
    }

    /// <summary>Shift of the clip rectangle; scroll views move the panel one way and this the other.</summary>
    public Vector2 ClipOffset
    {
        get => mClipOffset;
        set { if (mClipOffset != value) { mClipOffset = value; ClipMoved(); } }
    }

    /// <summary>Width of the faded edge of a soft clip, in layout units.</summary>
    public Vector2 ClipSoftness
    {
        get => mClipSoftness;
        set { if (mClipSoftness != value) { mClipSoftness = value; mContentDirty = true; } }
    }

    /// <summary>Raised after the clip rectangle moved (scrolling); lists recycle their items here.</summary>
    public Action<Panel>? OnClipMove { get; set; }

    public bool HasClipping => mClipping != PanelClipping.None;

    public Panel? ParentPanel => Transform.Parent is { } p ? Find(p) : null;

    public float FinalAlpha => mAlpha * (ParentPanel?.FinalAlpha ?? 1f);

    public IReadOnlyList<Widget> Widgets => mWidgets;

    /// <summary>
    /// The region this panel shows: centre x, centre y, width, height in local layout units; without clipping it is
    /// the whole screen seen from the panel.
    /// </summary>
    public Vector4 FinalClipRegion
    {
        get
        {
            if (HasClipping)
                return new Vector4(mBaseClipRegion.X + mClipOffset.X, mBaseClipRegion.Y + mClipOffset.Y, mBaseClipRegion.Z, mBaseClipRegion.W);
            var sys = System;
            var bl = Transform.InverseTransformPoint(sys.ScreenToWorld(Vector2.Zero));
            var tr = Transform.InverseTransformPoint(sys.ScreenToWorld(new Vector2(SceneObject.World.Screen.Width, SceneObject.World.Screen.Height)));
            return new Vector4((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f, tr.X - bl.X, tr.Y - bl.Y);
        }
    }

    /// <summary>Width and height of <see cref="FinalClipRegion"/>.</summary>
    public Vector2 ViewSize
    {
        get
        {
            var r = FinalClipRegion;
            return new Vector2(r.Z, r.W);
        }
    }

    /// <summary>The clip region's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] LocalCorners
    {
        get
        {
            var r = FinalClipRegion;
            float x0 = r.X - r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, x1 = r.X + r.Z * 0.5f, y1 = r.Y + r.W * 0.5f;
            return [new(x0, y0, 0f), new(x0, y1, 0f), new(x1, y1, 0f), new(x1, y0, 0f)];
        }
    }

    /// <summary>The clip region's corners in world space, in the order of <see cref="LocalCorners"/>.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var c = LocalCorners;
            for (var i = 0; i < 4; i++) c[i] = Transform.TransformPoint(c[i]);
            return c;
        }
    }

    /// <summary>The nearest enabled panel at or above <paramref name="t"/>.</summary>
    public static Panel? Find(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Panel { mLive: true } p) return p;
            }
        }
        return null;
    }

    /// <summary>Whether a world point is inside this panel's clip and every clipping panel above it.</summary>
    public bool IsInsideClip(Vector3 world)
    {
        for (var p = this; p is not null; p = p.ParentPanel)
        {
            if (!p.HasClipping) continue;
            var local = p.Transform.InverseTransformPoint(world);
            var r = p.FinalClipRegion;
            if (MathF.Abs(local.X - r.X) > r.Z * 0.5f || MathF.Abs(local.Y - r.Y) > r.W * 0.5f) return false;
        }
        return true;
    }

    /// <summary>
    /// How far content spanning <paramref name="min"/>..<paramref name="max"/> (local space) must move to sit
    /// inside the clip region: content larger than the view keeps its edges outside the view's, smaller content
    /// aligns to the view's left and top edges.
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = FinalClipRegion;
        var viewMin = new Vector2(r.X - r.Z * 0.5f, r.Y - r.W * 0.5f);
        var viewMax = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        var x = ConstrainAxis(min.X, max.X, viewMin.X, viewMax.X, alignLow: true);
        var y = ConstrainAxis(min.Y, max.Y, viewMin.Y, viewMax.Y, alignLow: false);
        return new Vector3(x, y, 0f);
    }

    private static float ConstrainAxis(float min, float max, float viewMin, float viewMax, bool alignLow)
    {
        if (max - min <= viewMax - viewMin + 0.001f) return alignLow ? viewMin - min : viewMax - max;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    /// <summary>Moves the panel's content by <paramref name="delta"/> while its clip rectangle stays where it is on screen.</summary>
    public void ShiftView(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        Transform.LocalPosition += delta;
        ClipOffset -= new Vector2(delta.X, delta.Y);
    }

    /// <summary>Marks every widget of the panel for a full rebuild.</summary>
    public void Refresh()
    {
        foreach (var w in mWidgets) w.MarkAsChanged();
        mContentDirty = true;
    }

    protected override void OnCreate() => mId = System.NextId();

    protected override void OnEnable()
    {
        mLive = true;
        System.AddPanel(this);
        // widgets below that belonged to an outer panel move here at the next commit
        foreach (var w in SceneObject.GetComponentsInChildren<Widget>()) w.MarkPanelStale();
    }

    protected override void OnDisable()
    {
        mLive = false;
        System.RemovePanel(this);
        // hand the widgets to the panel above at once: this one no longer commits
        foreach (var w in mWidgets.ToArray()) w.MoveToPanel(w.ResolvePanel());
    }

    internal void AddWidget(Widget widget)
    {
        mWidgets.Add(widget);
        mOrderDirty = true;
        mContentDirty = true;
    }

    internal void RemoveWidget(Widget widget)
    {
        if (mWidgets.Remove(widget)) mContentDirty = true;
    }

    internal void WidgetOrderChanged() => mOrderDirty = true;

    private void ClipMoved()
    {
        mContentDirty = true;
        OnClipMove?.Invoke(this);
    }

    /// <summary>Brings widgets and batches up to date; true when the batches were rebuilt.</summary>
    internal bool Commit(UiSystem system, List<(Widget, Panel?)> moves, ref int rebuiltWidgets)
    {
        var finalAlpha = FinalAlpha;
        if (finalAlpha != mLastFinalAlpha)
        {
            mLastFinalAlpha = finalAlpha;
            AlphaStamp++;
        }
        var clipMoved = UpdateClip(system);
        var changed = mContentDirty || clipMoved || (mUsesMasks && system.MaskStamp != mMaskStamp);
        if (mOrderDirty)
        {
            mWidgets.Sort(WidgetOrder);
            mOrderDirty = false;
            changed = true;
        }
        foreach (var w in mWidgets)
        {
            var result = w.Commit(system, this, finalAlpha);
            if (result == Widget.CommitResult.Moved) { moves.Add((w, w.ResolvePanel())); changed = true; }
            else if (result != Widget.CommitResult.Unchanged)
            {
                changed = true;
                if (result == Widget.CommitResult.Rebuilt) rebuiltWidgets++;
            }
        }
        if (!changed) return false;
        BuildBatches();
        mContentDirty = false;
        return true;
    }

    /// <summary>Recomputes the pixel clip; true when it moved.</summary>
    private bool UpdateClip(UiSystem system)
    {
        PixelRect? scissor = null;
        var pixel = Vector4.Zero;
        var parent = ParentPanel;
        if (HasClipping)
        {
            var r = FinalClipRegion;
            var m = Transform.LocalToWorld * system.WorldToPixel;
            var a = Vector2.Transform(new Vector2(r.X - r.Z * 0.5f, r.Y + r.W * 0.5f), m);
            var b = Vector2.Transform(new Vector2(r.X + r.Z * 0.5f, r.Y - r.W * 0.5f), m);
            pixel = new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            var x0 = (int)MathF.Floor(pixel.X);
            var y0 = (int)MathF.Floor(pixel.Y);
            scissor = new PixelRect(x0, y0, (int)MathF.Ceiling(pixel.Z) - x0, (int)MathF.Ceiling(pixel.W) - y0);
        }
        if (parent?.mScissor is { } outer) scissor = scissor is { } inner ? Intersect(inner, outer) : outer;
        var moved = scissor != mScissor || pixel != mPixelClip;
        mScissor = scissor;
        mPixelClip = pixel;
        return moved;
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void BuildBatches()
    {
        // spare batches must not keep the textures of removed widgets alive
        for (var i = 0; i < mBatchCount; i++) mBatches[i].Reset(null);
        mBatchCount = 0;
        DrawBatch? batch = null;
        var soft = mClipping == PanelClipping.SoftClip;
        if (soft)
        {
            var k = System.PixelsPerUnit * MathF.Abs(Transform.LossyScale.Y) * UiRoot.ManualHeight / 2f;
            mClipper.SetRect(mPixelClip.X, mPixelClip.Y, mPixelClip.Z, mPixelClip.W, mClipSoftness.X * k, mClipSoftness.Y * k);
        }
        mUsesMasks = false;
        mMaskStamp = System.MaskStamp;
        System.MasksReaching(mSortingOrder, mMasks);
        foreach (var w in mWidgets)
        {
            var verts = w.PixelVertices;
            var textures = w.Geometry.Textures;
            var masked = w.MaskInteraction != MaskInteraction.None;
            mUsesMasks |= masked;
            for (var q = 0; q < textures.Count; q++)
            {
                var tex = textures[q];
                var quad = verts.AsSpan(q * 4, 4);
                // a clear quad changes no pixel but still costs its fill (touch blockers span whole windows)
                if (IsClear(quad)) continue;
                if (masked)
                {
                    mMaskedPieces.Clear();
                    mCutter.Cut(quad, mMasks, w.MaskInteraction, mMaskedPieces);
                    foreach (var piece in mMaskedPieces) batch = Emit(batch, tex, piece, soft);
                    continue;
                }
                if (batch is null || batch.Texture != tex || !batch.HasRoomFor(soft ? 32 : 4)) batch = NextBatch(tex);
                if (soft) mClipper.Emit(quad, batch);
                else batch.AddQuad(quad);
            }
        }
    }

    private static bool IsClear(ReadOnlySpan<Vertex2D> quad) =>
        quad[0].Color.A == 0 && quad[1].Color.A == 0 && quad[2].Color.A == 0 && quad[3].Color.A == 0;

    /// <summary>Adds one convex piece left by the masks, through the soft clip when the panel has one.</summary>
    private DrawBatch Emit(DrawBatch? batch, UiTexture? texture, Vertex2D[] piece, bool soft)
    {
        var room = soft ? piece.Length * 4 + 16 : piece.Length;
        if (batch is null || batch.Texture != texture || !batch.HasRoomFor(room)) batch = NextBatch(texture);
        if (soft) mClipper.Emit(piece, batch);
        else batch.AddPolygon(piece);
        return batch;
    }

    private DrawBatch NextBatch(UiTexture? texture)
    {
        if (mBatchCount == mBatches.Count) mBatches.Add(new DrawBatch());
        var b = mBatches[mBatchCount++];
        b.Reset(texture);
        return b;
    }

    /// <summary>Issues the batches; returns the number of draw calls.</summary>
    internal int Draw(IRenderDevice device)
    {
        var calls = 0;
        for (var i = 0; i < mBatchCount; i++)
        {
            var b = mBatches[i];
            if (b.IndexCount == 0) continue;
            if (calls == 0) device.SetScissor(mScissor);
            var handle = b.Texture?.GetHandle(device) ?? default;
            device.DrawTriangles(handle, b.Vertices.AsSpan(0, b.VertexCount), b.Indices.AsSpan(0, b.IndexCount));
            calls++;
        }
        return calls;
    }

    /// <summary>The committed batches as (texture, vertex count) pairs, for tests and measurements.</summary>
    internal IEnumerable<(UiTexture? Texture, int Vertices)> BatchSummary()
    {
        for (var i = 0; i < mBatchCount; i++) yield return (mBatches[i].Texture, mBatches[i].VertexCount);
    }
}

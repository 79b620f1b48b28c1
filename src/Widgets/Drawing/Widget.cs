using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// Something the UI draws: a rectangle of <see cref="Width"/> × <see cref="Height"/> layout units placed by its
/// <see cref="Pivot"/> at its transform, drawn by the nearest panel at or above it in order of <see cref="Depth"/>.
/// A plain widget draws nothing and only gives bounds. Changing a property only marks the widget; the geometry is
/// rebuilt once at the next commit (and never when nothing changed). Main thread only.
/// </summary>
public class Widget : Behaviour
{
    internal enum CommitResult { Unchanged, Rebuilt, Repositioned, Moved }

    private Pivot mPivot = Pivot.Center;
    private int mWidth = 100;
    private int mHeight = 100;
    private int mDepth;
    private Color32 mColor = Color32.White;
    private float mAlpha = 1f;
    private MaskInteraction mMaskInteraction;
    private Panel? mPanel;
    private bool mGeometryDirty = true;
    private bool mPanelStale;
    private int mTransformStamp = -1;
    private int mMappingStamp = -1;
    private int mScaleStamp = -1;
    private int mAlphaStamp = -1;
    private Vertex2D[] mPixel = [];

    internal int Id;

    public GeometryBuffer Geometry { get; } = new();

    public UiSystem System => UiSystem.For(SceneObject.World);

    public Panel? Panel => mPanel;

    public Pivot Pivot
    {
        get => mPivot;
        set { if (mPivot != value) { mPivot = value; MarkAsChanged(); } }
    }

    public int Width
    {
        get => mWidth;
        set { value = Math.Max(0, value); if (mWidth != value) { mWidth = value; OnResized(); MarkAsChanged(); } }
    }

    public int Height
    {
        get => mHeight;
        set { value = Math.Max(0, value); if (mHeight != value) { mHeight = value; OnResized(); MarkAsChanged(); } }
    }

    /// <summary>Draw order inside the panel; deeper widgets draw later, on top.</summary>
    public int Depth
    {
        get => mDepth;
        set { if (mDepth != value) { mDepth = value; mPanel?.WidgetOrderChanged(); } }
    }

    /// <summary>How the widget draws against the sprite masks that reach its panel; none by default.</summary>
    public MaskInteraction MaskInteraction
    {
        get => mMaskInteraction;
        set { if (mMaskInteraction != value) { mMaskInteraction = value; MarkAsChanged(); } }
    }

    /// <summary>Tint; its alpha multiplies <see cref="Alpha"/>.</summary>
    public Color32 Color
    {
        get => mColor;
        set { if (mColor != value) { mColor = value; MarkAsChanged(); } }
    }

    /// <summary>Opacity 0..1; multiplies the alpha of widgets below this one in the same panel.</summary>
    public float Alpha
    {
        get => mAlpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (mAlpha == value) return;
            mAlpha = value;
            if (mPanel is not null) mPanel.AlphaStamp++;
        }
    }

    /// <summary>Opacity after the tint, the widgets above it in the panel and the panels above it.</summary>
    public float FinalAlpha => InheritedAlpha * mColor.A / 255f;

    /// <summary><see cref="Alpha"/> times the alpha of the widgets above it in the panel and of the panels.</summary>
    private float InheritedAlpha
    {
        get
        {
            var a = mAlpha;
            var panelObject = mPanel?.SceneObject;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Widget>() is { } w) a *= w.mAlpha;
                if (t.SceneObject == panelObject) break;
            }
            return a * (mPanel?.FinalAlpha ?? 1f);
        }
    }

    /// <summary>The rectangle in local space: x, y of the bottom-left corner, width, height.</summary>
    public Vector4 LocalRect
    {
        get
        {
            var o = PivotMath.Offset(mPivot);
            return new Vector4(-o.X * mWidth, -o.Y * mHeight, mWidth, mHeight);
        }
    }

    /// <summary>Local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] LocalCorners
    {
        get
        {
            var r = LocalRect;
            return [new(r.X, r.Y, 0f), new(r.X, r.Y + r.W, 0f), new(r.X + r.Z, r.Y + r.W, 0f), new(r.X + r.Z, r.Y, 0f)];
        }
    }

    public Vector3[] WorldCorners
    {
        get
        {
            var c = LocalCorners;
            for (var i = 0; i < 4; i++) c[i] = Transform.TransformPoint(c[i]);
            return c;
        }
    }

    /// <summary>The last committed vertices in pixels (origin top-left), four per quad of <see cref="Geometry"/>.</summary>
    public Vertex2D[] PixelVertices => mPixel;

    /// <summary>Asks for the geometry to be rebuilt at the next commit.</summary>
    public void MarkAsChanged() => mGeometryDirty = true;

    /// <summary>Alias kept for callers that think in invalidate/commit terms.</summary>
    public void Invalidate() => MarkAsChanged();

    /// <summary>Sets the size to the content's natural size (sprites, textures, text); plain widgets keep theirs.</summary>
    public virtual void MakePixelPerfect() { }

    /// <summary>Fills <paramref name="geometry"/> (already cleared) with the widget's quads in local space.</summary>
    protected virtual void OnFill(GeometryBuffer geometry) { }

    /// <summary>Widgets whose geometry depends on the screen's pixel density (text) return true.</summary>
    protected virtual bool DependsOnPixelScale => false;

    protected virtual void OnResized() { }

    /// <summary>Sets the size from a content layout that already has a rebuild pending (text that sizes its label), without asking for another.</summary>
    protected void SetSizeDuringFill(int width, int height)
    {
        mWidth = Math.Max(0, width);
        mHeight = Math.Max(0, height);
    }

    protected override void OnCreate() => Id = System.NextId();

    protected override void OnEnable()
    {
        MoveToPanel(ResolvePanel());
        MarkAsChanged();
    }

    protected override void OnDisable() => MoveToPanel(null);

    // a destroyed widget may still be referenced (by a script) but must not keep its textures on the device
    protected override void OnDestroy() => Geometry.Clear();

    internal void MarkPanelStale() => mPanelStale = true;

    internal Panel? ResolvePanel() => IsActiveAndEnabled ? Panel.Find(Transform) : null;

    internal void MoveToPanel(Panel? panel)
    {
        mPanelStale = false;
        if (panel == mPanel) return;
        mPanel?.RemoveWidget(this);
        mPanel = panel;
        mPanel?.AddWidget(this);
        mAlphaStamp = -1;
    }

    internal CommitResult Commit(UiSystem system, Panel panel, float panelAlpha)
    {
        var stamp = Transform.ChangeStamp;
        if ((stamp != mTransformStamp || mPanelStale) && ResolvePanel() != panel) return CommitResult.Moved;
        var result = CommitResult.Unchanged;
        if (mGeometryDirty || (DependsOnPixelScale && mScaleStamp != system.PixelScaleStamp))
        {
            mGeometryDirty = false;
            mScaleStamp = system.PixelScaleStamp;
            Geometry.Clear();
            OnFill(Geometry);
            result = CommitResult.Rebuilt;
        }
        if (result == CommitResult.Unchanged && stamp == mTransformStamp && mMappingStamp == system.MappingStamp
            && mAlphaStamp == panel.AlphaStamp) return result;
        mTransformStamp = stamp;
        mMappingStamp = system.MappingStamp;
        mAlphaStamp = panel.AlphaStamp;
        BuildPixels(system);
        return result == CommitResult.Rebuilt ? result : CommitResult.Repositioned;
    }

    private void BuildPixels(UiSystem system)
    {
        var count = Geometry.Positions.Count;
        if (mPixel.Length != count) mPixel = new Vertex2D[count];
        var m = Transform.LocalToWorld * system.WorldToPixel;
        var alpha = InheritedAlpha;
        var positions = Geometry.Positions;
        var uvs = Geometry.Uvs;
        var colors = Geometry.Colors;
        for (var i = 0; i < count; i++)
        {
            var c = colors[i];
            mPixel[i] = new Vertex2D(Vector2.Transform(positions[i], m), uvs[i], c with { A = (byte)(c.A * alpha + 0.5f) });
        }
    }
}

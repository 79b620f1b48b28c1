using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// The UI of one world: its roots, cameras, panels and colliders, and the frame renderer that draws them.
/// Each frame, after every late hook, <see cref="Render"/> first commits (widgets whose inputs changed rebuild
/// their geometry, panels whose widgets changed rebuild their batches) and then draws the panels' batches
/// in panel order without changing any widget state. Main thread only.
/// </summary>
public sealed class UiSystem : IFrameRenderer
{
    private static readonly ConditionalWeakTable<World, UiSystem> mSystems = new();

    private readonly List<UiRoot> mRoots = new();
    private readonly List<UiCamera> mCameras = new();
    private readonly List<Panel> mPanels = new();
    private readonly List<BoxCollider> mColliders = new();
    private readonly List<SpriteMask> mMasks = new();
    private readonly List<(Widget Widget, Panel? To)> mMoves = new();
    private bool mPanelOrderDirty;
    private int mNextId;
    private int mScreenWidth, mScreenHeight, mCameraStamp = -1;
    private float mCameraSize;
    private UiCamera? mMappingCamera;

    private UiSystem(World world)
    {
        World = world;
        Fonts = new FontLibrary(world.ErrorLog);
        world.AddRenderer(this);
    }

    /// <summary>The UI of <paramref name="world"/>, created (and added to its renderers) on first use.</summary>
    public static UiSystem For(World world) => mSystems.GetValue(world, w => new UiSystem(w));

    public World World { get; }
    public FontLibrary Fonts { get; }
    public IReadOnlyList<UiRoot> Roots => mRoots;
    public IReadOnlyList<UiCamera> Cameras => mCameras;
    public IReadOnlyList<BoxCollider> Colliders => mColliders;

    /// <summary>Panels in draw order: sorting order, then depth, then creation.</summary>
    public IReadOnlyList<Panel> Panels
    {
        get
        {
            SortPanels();
            return mPanels;
        }
    }

    /// <summary>Rises whenever the layout-to-pixel mapping changes (screen size, camera move or size).</summary>
    public int MappingStamp { get; private set; }

    /// <summary>Rises with the screen height, on which glyph sizes depend.</summary>
    public int PixelScaleStamp { get; private set; }

    /// <summary>Pixels per layout unit at the root (screen height over 750).</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Maps world positions to pixels, origin top-left and y down.</summary>
    public Matrix4x4 WorldToPixel { get; private set; } = Matrix4x4.Identity;

    /// <summary>Rises whenever a sprite mask appears, goes, moves or changes its shape or reach.</summary>
    public int MaskStamp { get; private set; }

    /// <summary>Widgets whose geometry was rebuilt during the last commit; unchanged frames show 0.</summary>
    public int LastRebuiltWidgets { get; private set; }

    /// <summary>Panels whose batches were rebuilt during the last commit.</summary>
    public int LastRebuiltPanels { get; private set; }

    /// <summary>Draw calls the UI asked for during the last frame (one per batch).</summary>
    public int LastDrawCalls { get; private set; }

    public IImageSource? Images { get; set; }

    /// <summary>The pointer state of the camera that routes input; none before any camera exists.</summary>
    public UiCamera? InputCamera => mCameras.Count > 0 ? mCameras[0] : null;

    public void Render(IRenderDevice device)
    {
        Commit();
        Draw(device);
    }

    /// <summary>Brings geometry and batches up to date with the scene; nothing is rebuilt that did not change.</summary>
    public void Commit()
    {
        UpdateMapping();
        foreach (var root in mRoots) root.Apply(World.Screen.Width, World.Screen.Height);
        SortPanels();
        foreach (var mask in mMasks)
        {
            if (mask.Refresh(this)) MaskStamp++;
        }
        var rebuiltWidgets = 0;
        var rebuiltPanels = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var panel in mPanels)
            {
                if (panel.Commit(this, mMoves, ref rebuiltWidgets)) rebuiltPanels++;
            }
            if (mMoves.Count == 0) break;
            foreach (var (widget, to) in mMoves) widget.MoveToPanel(to);
            mMoves.Clear();
            SortPanels();
        }
        LastRebuiltWidgets = rebuiltWidgets;
        LastRebuiltPanels = rebuiltPanels;
    }

    /// <summary>Issues the committed batches; reads widget state only.</summary>
    public void Draw(IRenderDevice device)
    {
        UiTexture.DestroyCollected(device);
        var calls = 0;
        foreach (var panel in mPanels) calls += panel.Draw(device);
        device.SetScissor(null);
        LastDrawCalls = calls;
    }

    /// <summary>A world point on the camera plane for a pointer position (pixels, origin bottom-left, y up).</summary>
    public Vector3 ScreenToWorld(Vector2 pixel, float depth = 0f)
    {
        UpdateMapping();
        var h = mScreenHeight * 0.5f;
        var centre = mMappingCamera is null ? Vector3.Zero : mMappingCamera.Transform.Position;
        return new Vector3(centre.X + (pixel.X - mScreenWidth * 0.5f) / h * mCameraSize,
            centre.Y + (pixel.Y - h) / h * mCameraSize, depth);
    }

    /// <summary>The pointer position (pixels, origin bottom-left) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        UpdateMapping();
        var p = Vector3.Transform(world, WorldToPixel);
        return new Vector2(p.X, mScreenHeight - p.Y);
    }

    internal int NextId() => ++mNextId;

    internal void AddRoot(UiRoot root) => mRoots.Add(root);
    internal void RemoveRoot(UiRoot root) => mRoots.Remove(root);
    internal void AddCamera(UiCamera camera) => mCameras.Add(camera);
    internal void RemoveCamera(UiCamera camera) => mCameras.Remove(camera);

    internal void AddPanel(Panel panel)
    {
        mPanels.Add(panel);
        mPanelOrderDirty = true;
    }

    internal void RemovePanel(Panel panel) => mPanels.Remove(panel);

    internal void PanelOrderChanged() => mPanelOrderDirty = true;

    internal void AddMask(SpriteMask mask)
    {
        mMasks.Add(mask);
        MaskStamp++;
    }

    internal void RemoveMask(SpriteMask mask)
    {
        if (mMasks.Remove(mask)) MaskStamp++;
    }

    /// <summary>Fills <paramref name="into"/> with the masks that reach widgets of a panel at <paramref name="sortingOrder"/>.</summary>
    internal void MasksReaching(int sortingOrder, List<SpriteMask> into)
    {
        into.Clear();
        foreach (var mask in mMasks)
        {
            if (mask.Reaches(sortingOrder)) into.Add(mask);
        }
    }

    internal void AddCollider(BoxCollider collider) => mColliders.Add(collider);
    internal void RemoveCollider(BoxCollider collider) => mColliders.Remove(collider);

    private void SortPanels()
    {
        if (!mPanelOrderDirty) return;
        mPanels.Sort(Panel.DrawOrder);
        for (var i = 0; i < mPanels.Count; i++) mPanels[i].DrawIndex = i;
        mPanelOrderDirty = false;
    }

    private void UpdateMapping()
    {
        var camera = mCameras.Count > 0 ? mCameras[0] : null;
        var w = World.Screen.Width;
        var h = World.Screen.Height;
        var size = camera?.OrthographicSize ?? 1f;
        var stamp = camera?.Transform.ChangeStamp ?? 0;
        if (w == mScreenWidth && h == mScreenHeight && camera == mMappingCamera && stamp == mCameraStamp && size == mCameraSize) return;
        if (h != mScreenHeight) PixelScaleStamp++;
        mScreenWidth = w;
        mScreenHeight = h;
        mMappingCamera = camera;
        mCameraStamp = stamp;
        mCameraSize = size;
        PixelsPerUnit = h / UiRoot.ManualHeight;
        var centre = camera is null ? Vector3.Zero : camera.Transform.Position;
        var unit = h * 0.5f / size;
        WorldToPixel = Matrix4x4.CreateTranslation(-centre.X, -centre.Y, 0f)
                       * Matrix4x4.CreateScale(unit, -unit, 1f)
                       * Matrix4x4.CreateTranslation(w * 0.5f, h * 0.5f, 0f);
        MappingStamp++;
    }
}

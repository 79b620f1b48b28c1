using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>
/// A widget that plays and draws a skeleton: each frame it advances its <see cref="State"/> (raising the state's
/// callbacks on the main thread), poses the <see cref="Skeleton"/> and rebuilds its quads, one per region attachment
/// and one per mesh triangle, in the widget's local space (skeleton units are layout units). Being a
/// widget, it batches with its panel and follows the panel's clipping. A "_Clip" vector in <see cref="Properties"/>
/// (world x min, y min, x max, y max) further cuts it to that world rectangle wherever it is drawn.
/// </summary>
public class SkeletonAnimation : Widget
{
    public const string ClipProperty = "_Clip";

    private readonly Vector2[] mCorners = new Vector2[4];
    private readonly ConvexClipper mClipper = new();
    private List<ClipVertex> mPolygon = new(16);
    private Vector2[] mMeshVertices = new Vector2[16];
    private string? mStartAnimation;

    /// <summary>The data to pose; takes effect at <see cref="Initialize"/> (called at start when not yet done).</summary>
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }

    /// <summary>Initialised with data: a skeleton and a state exist.</summary>
    public bool IsValid => Skeleton is not null;

    /// <summary>The skin set at initialisation; none: the default skin only.</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>Whether <see cref="AnimationName"/> loops.</summary>
    public bool Loop { get; set; }

    /// <summary>Speed of this skeleton's animations.</summary>
    public float TimeScale { get; set; } = 1f;

    public PropertyBlock Properties { get; } = new();

    /// <summary>
    /// The sorting order it draws at: that of the panel drawing it (0 without one). Setting it gives the skeleton a
    /// panel of its own when it has none, at the depth of the panel that drew it, so it sorts apart from its neighbours.
    /// </summary>
    public int SortingOrder
    {
        get => Panel?.SortingOrder ?? 0;
        set
        {
            if (SceneObject.GetComponent<Panel>() is not { } own)
            {
                var outer = Panel;
                own = SceneObject.AddComponent<Panel>();
                own.Depth = outer?.Depth ?? 0;
            }
            own.SortingOrder = value;
        }
    }

    /// <summary>
    /// The animation of track 0. Setting a name the data has plays it at once (looping as <see cref="Loop"/> says); an
    /// empty name clears the track; an unknown name changes nothing. Before initialisation it is remembered.
    /// </summary>
    public string? AnimationName
    {
        get => State is { } s ? s.GetCurrent(0)?.AnimationName : mStartAnimation;
        set
        {
            if (State is not { } state)
            {
                mStartAnimation = value;
                return;
            }
            if (string.IsNullOrEmpty(value)) state.ClearTrack(0);
            else if (state.Data.FindAnimation(value) is { } animation) state.SetAnimation(0, animation, Loop);
        }
    }

    /// <summary>Builds the skeleton and state from the data (again when <paramref name="overwrite"/>); without data it clears them.</summary>
    public void Initialize(bool overwrite)
    {
        if (IsValid && !overwrite) return;
        Skeleton = null;
        State = null;
        if (SkeletonDataAsset is not { } data) return;
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(InitialSkinName))
        {
            skeleton.SetSkin(InitialSkinName);
            skeleton.SetSlotsToSetupPose();
        }
        Skeleton = skeleton;
        State = new AnimationState(data);
        if (!string.IsNullOrEmpty(mStartAnimation)) AnimationName = mStartAnimation;
        State.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        MarkAsChanged();
    }

    /// <summary>Advances the animations by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>) and poses the skeleton.</summary>
    public void Step(float delta)
    {
        if (State is not { } state || Skeleton is not { } skeleton) return;
        state.Update(delta * TimeScale);
        // a callback may have re-initialised or cleared the skeleton
        if (!ReferenceEquals(state, State)) return;
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        MarkAsChanged();
    }

    protected override void OnStart() => Initialize(false);

    protected override void OnFrame() => Step(SceneObject.World.Time.DeltaTime);

    protected override void OnFill(GeometryBuffer g)
    {
        if (Skeleton is not { } skeleton) return;
        var clipped = Properties.TryGetVector(ClipProperty, out var clip);
        if (clipped)
        {
            Span<Vector2> window =
            [
                Local(clip.X, clip.Y), Local(clip.X, clip.W), Local(clip.Z, clip.W), Local(clip.Z, clip.Y),
            ];
            mClipper.SetWindow(window);
        }
        var drawOrder = skeleton.DrawOrder;
        for (var s = 0; s < drawOrder.Count; s++)
        {
            var slot = drawOrder[s];
            switch (slot.Attachment)
            {
                case RegionAttachment { Region: { } region } r:
                    r.ComputeWorldVertices(slot.Bone, mCorners);
                    var color = SkeletonGeometry.Tint(Color, skeleton.Color, slot.Color, r.Color);
                    if (!clipped) SkeletonGeometry.AddQuad(g, region.Page.Texture, mCorners, r.Uvs, color);
                    else
                    {
                        mPolygon.Clear();
                        for (var i = 0; i < 4; i++) mPolygon.Add(new ClipVertex(mCorners[i], r.Uvs[i]));
                        if (mClipper.Clip(ref mPolygon)) SkeletonGeometry.AddPolygon(g, region.Page.Texture, mPolygon, color);
                    }
                    break;
                case MeshAttachment { Region: { } meshRegion } m:
                    FillMesh(g, skeleton, slot, m, meshRegion.Page.Texture, clipped);
                    break;
            }
        }
    }

    private void FillMesh(GeometryBuffer g, Skeleton skeleton, Slot slot, MeshAttachment mesh, UiTexture texture, bool clipped)
    {
        if (mMeshVertices.Length < mesh.VertexCount) mMeshVertices = new Vector2[mesh.VertexCount];
        mesh.ComputeWorldVertices(slot.Bone, mMeshVertices);
        var color = SkeletonGeometry.Tint(Color, skeleton.Color, slot.Color, mesh.Color);
        var uvs = mesh.Uvs;
        var triangles = mesh.Triangles;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            mPolygon.Clear();
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                mPolygon.Add(new ClipVertex(mMeshVertices[v], new Vector2(uvs[v * 2], uvs[v * 2 + 1])));
            }
            if (!clipped || mClipper.Clip(ref mPolygon)) SkeletonGeometry.AddPolygon(g, texture, mPolygon, color);
        }
    }

    private Vector2 Local(float worldX, float worldY)
    {
        var p = Transform.InverseTransformPoint(new Vector3(worldX, worldY, 0f));
        return new Vector2(p.X, p.Y);
    }
}

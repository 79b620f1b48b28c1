/*
 * Renders a skeleton widget for a few headless frames and checks the vertices, colours and texture
 * coordinates that reach the device. Layout coordinates have y up and pixels have y down, so a
 * layout point (x, y) lands on pixel (667 + x, 375 - y). The test skeleton draws its torso first
 * and its hand second, four vertices each, which is why tests index vertices 0 and 4. The tests
 * cover plain quads, tints, two kinds of clipping, meshes and playback driven by UI frames.
 */
using Engine.Rendering;
using Widgets.Skeletal;

namespace Widgets.Tests.Skeletal;

/// <summary>The skeleton widget on a headless UI (1334 × 750: one layout unit is one pixel, origin at the centre).</summary>
public class SkeletonAnimationTests
{
    /// <summary>
    /// Initialises at once, so the skeleton can be changed before the first frame. The playback
    /// test skips this helper because it checks the state before initialisation.
    /// </summary>
    private static SkeletonAnimation Add(TestUi ui, Transform parent, Vector2 at, SkeletonDataAsset? data = null)
    {
        var s = UiFactory.AddWidget<SkeletonAnimation>(parent, "Hero", 100, 100, 1, at);
        s.SkeletonDataAsset = data ?? TestSkeleton.Data();
        s.Initialize(false);
        return s;
    }

    /// <summary>
    /// Y runs down here, so MinY is the top edge. An empty sequence makes Min throw; a test that
    /// expects nothing drawn must look at the geometry list instead.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Box(IEnumerable<Vertex2D> vertices)
    {
        var list = vertices.ToList();
        return (list.Min(v => v.Position.X), list.Min(v => v.Position.Y), list.Max(v => v.Position.X), list.Max(v => v.Position.Y));
    }

    [Fact]
    public void Each_region_attachment_becomes_a_quad_posed_by_its_bone_in_one_batch()
    {
        using var ui = new TestUi();
        var panel = ui.Panel("P", 1);
        Add(ui, panel.Transform, new Vector2(100, 50));
        ui.Frames();
        var draw = Assert.Single(ui.Device.LastFrameGeometry);
        Assert.Equal(8, draw.Vertices.Length);
        // torso 40 x 20 on the root at (100, 50): pixels x 747..787, y 315..335 (y down)
        var torso = draw.Vertices[..4];
        // The corners run bottom-left, top-left, top-right, bottom-right, an order the picture
        // coordinates below rely on.
        Assert.Equal([new(747, 335), new(747, 315), new(787, 315), new(787, 335)], torso.Select(v => v.Position));
        // the hand hangs off two bones: (10, 20) in the skeleton, doubled in x
        Assert.Equal((767f, 300f, 787f, 310f), Box(draw.Vertices[4..]));
        Assert.Equal(new Color32(255, 0, 0, 128), draw.Vertices[4].Color);
        // picture corners: the torso's region of the atlas, v = 0 at the top
        var region = TestSkeleton.Atlas.GetSprite("torso")!;
        Assert.Equal(new Vector2((float)region.X / 64, (float)region.Y / 64), torso[1].Uv);
    }

    [Fact]
    public void The_skeleton_tint_multiplies_the_widget_slot_and_attachment_colours()
    {
        using var ui = new TestUi();
        var s = Add(ui, ui.Panel("P", 1).Transform, Vector2.Zero);
        s.Skeleton!.Color = new Vector4(0.5f, 1f, 1f, 0.5f);
        s.Color = new Color32(255, 255, 0, 255);
        ui.Frames();
        var v = ui.Device.LastFrameGeometry[0].Vertices;
        Assert.Equal(new Color32(128, 255, 0, 128), v[0].Color);
        // The factors multiply per channel. The hand slot is red at alpha 128/255, so skeleton
        // alpha 0.5 brings it to 64 and skeleton red 0.5 to 128; green and blue are already zero.
        Assert.Equal(new Color32(128, 0, 0, 64), v[4].Color);
    }

    [Fact]
    public void A_soft_clipping_panel_cuts_the_skeleton_like_any_widget()
    {
        using var ui = new TestUi();
        var obj = ui.Panel("Scroll", 1);
        var panel = obj.GetComponent<Panel>()!;
        panel.Clipping = PanelClipping.SoftClip;
        // The region is a centre followed by a size, so it spans -50 to 50 on both axes; with zero
        // softness its edge is sharp.
        panel.BaseClipRegion = new Vector4(0, 0, 100, 100);
        panel.ClipSoftness = Vector2.Zero;
        Add(ui, obj.Transform, new Vector2(40, -20));
        ui.Frames();
        var box = Box(ui.Device.LastFrameGeometry.SelectMany(d => d.Vertices));
        // the torso reaches x 60 in layout; the clip ends at 50 (pixel 717)
        Assert.Equal(717f, box.MaxX, 2);
        // The left edge of the torso, 40 - 20 = 20 in layout, is inside the region and must stay
        // where it was.
        Assert.Equal(687f, box.MinX, 2);
    }

    [Theory]
    // upright: the torso spans layout x 80..120 and is cut at x 90
    [InlineData(0f, 757f, 315f, 335f)]
    // turned a quarter: it spans x 90..110, y 30..70, cut at x 100
    [InlineData(90f, 767f, 305f, 345f)]
    public void A_clip_vector_cuts_the_skeleton_to_a_world_rectangle_whatever_its_transform(float angle, float maxX, float minY, float maxY)
    {
        using var ui = new TestUi();
        var s = Add(ui, ui.Panel("P", 1).Transform, new Vector2(100, 50));
        s.Transform.LocalAngleZ = angle;
        // With the hand removed, the bounding box measures the torso alone.
        s.Skeleton!.FindSlot("hand")!.Attachment = null;
        // The clip is given in world units as minimum and maximum corners, so the layout corners
        // go through the root transform first. Top and bottom lie far outside the torso, leaving
        // the right edge as the one that cuts.
        var bottomLeft = ui.Root.Transform.TransformPoint(new Vector3(-500, -300, 0));
        var topRight = ui.Root.Transform.TransformPoint(new Vector3(angle == 0f ? 90 : 100, 300, 0));
        s.Properties.SetVector(SkeletonAnimation.ClipProperty, new Vector4(bottomLeft.X, bottomLeft.Y, topRight.X, topRight.Y));
        ui.Frames();
        var box = Box(ui.Device.LastFrameGeometry.SelectMany(d => d.Vertices));
        Assert.Equal(maxX, box.MaxX, 2);
        Assert.Equal(minY, box.MinY, 2);
        Assert.Equal(maxY, box.MaxY, 2);

        // moving the panel under a fixed clip re-cuts at once
        s.Transform.Parent!.LocalPosition = new Vector3(-1000, 0, 0);
        ui.Frames();
        Assert.Empty(ui.Device.LastFrameGeometry);
    }

    [Fact]
    public void Mesh_triangles_draw_with_their_picture_coordinates()
    {
        // A 10 x 10 square from two triangles, listed counter-clockwise from the bottom-left. Its
        // picture coordinates have v = 0 at the top, so they are relative to the "hand" picture
        // and not to the atlas page.
        const string json = """
            { "bones": [ { "name": "root" } ], "slots": [ { "name": "flag", "bone": "root", "attachment": "flag" } ],
              "skins": { "default": { "flag": { "flag": { "type": "mesh", "path": "hand",
                "vertices": [ 0, 0, 10, 0, 10, 10, 0, 10 ], "uvs": [ 0, 1, 1, 1, 1, 0, 0, 0 ], "triangles": [ 0, 1, 2, 0, 2, 3 ] } } } } }
            """;
        using var ui = new TestUi();
        Add(ui, ui.Panel("P", 1).Transform, Vector2.Zero, SkeletonJson.Read("flag", json, TestSkeleton.Atlas));
        ui.Frames();
        var draw = Assert.Single(ui.Device.LastFrameGeometry);
        Assert.Equal(12, draw.Indices.Length); // two triangles as two quads of four
        Assert.Equal((667f, 365f, 677f, 375f), Box(draw.Vertices));
        var hand = TestSkeleton.Atlas.GetSprite("hand")!;
        // Mesh vertex 2, at (10, 10) with picture coordinates (1, 0), must land on the right and
        // top edges of the hand's rectangle in the 64-pixel page. Both triangles use that corner,
        // so the first match is enough.
        var topRight = draw.Vertices.First(v => v.Position == new Vector2(677, 365));
        Assert.Equal((hand.X + hand.Width) / 64f, topRight.Uv.X, 4);
        Assert.Equal(hand.Y / 64f, topRight.Uv.Y, 4);
    }

    [Fact]
    public void The_widget_plays_on_world_frames_from_the_animation_named_before_initialisation()
    {
        using var ui = new TestUi();
        var s = UiFactory.AddWidget<SkeletonAnimation>(ui.Panel("P", 1).Transform, "Hero", 100, 100, 1);
        s.SkeletonDataAsset = TestSkeleton.Data();
        s.Loop = true;
        s.AnimationName = "idle";
        s.TimeScale = 0.5f;
        Assert.False(s.IsValid);
        ui.Frames(30); // the first frame's start initialises, and that frame already plays
        Assert.True(s.IsValid);
        Assert.Equal("idle", s.AnimationName);
        // Thirty frames of 1/60 s at half speed make 0.25 s, halfway to the 30-degree key at 0.5
        // s, so the upper bone stands at 90 + 15.
        Assert.Equal(30 / 60f * 0.5f, s.State!.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(90f + 30f * 0.25f / 0.5f, s.Skeleton!.FindBone("upper")!.Rotation, 2);
        // Unlike the animation state, which throws on an unknown name, the widget ignores it and
        // keeps playing what it had.
        s.AnimationName = "dance";
        Assert.Equal("idle", s.AnimationName);
        s.AnimationName = "";
        Assert.Null(s.AnimationName);
    }
}

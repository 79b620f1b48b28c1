/*
 * Checks the arithmetic that turns skeleton data into a pose, without playback state or rendering.
 * One group builds short bone chains and compares points after the world transforms are updated.
 * Another applies timelines or whole animations of the shared test skeleton at chosen times and
 * reads bones and slots. The rest covers skin switches and the corner and texture coordinates of
 * region and mesh attachments, which are recomputed by explicit update calls after their inputs
 * are set.
 */
using System.Globalization;
using Widgets.Skeletal;

namespace Widgets.Tests.Skeletal;

/// <summary>Bone transforms through a parent chain and the keyed timelines, at and between keys.</summary>
public class SkeletonPoseTests
{
    /// <summary>
    /// Both arguments are JSON members without braces and must not be empty, since a comma is
    /// already written before them. No atlas is needed because the chain has no attachments.
    /// </summary>
    private static Skeleton Chain(string parent, string child)
    {
        var json = "{\"bones\":[{\"name\":\"root\"},{\"name\":\"parent\",\"parent\":\"root\"," + parent + "},{\"name\":\"child\",\"parent\":\"parent\"," + child + "}]}";
        return new Skeleton(SkeletonJson.Read("chain", json, null));
    }

    [Theory]
    // parent turned a quarter: the child's offset turns with it
    [InlineData("\"x\":10,\"rotation\":90", "\"x\":20", 1f, 0f, 10f, 21f, 90f)]
    // parent scaled: the child's offset and its own turn are scaled
    [InlineData("\"scaleX\":2,\"scaleY\":2", "\"x\":5,\"rotation\":90", 1f, 0f, 10f, 2f, 90f)]
    // non-uniform scale under a turn: y of the child's space comes out along -x
    [InlineData("\"rotation\":90,\"scaleX\":2", "\"x\":3", 0f, 1f, -1f, 6f, 90f)]
    // a mirrored parent flips the child to the other side
    [InlineData("\"scaleX\":-1", "\"x\":4", 1f, 0f, -5f, 0f, 180f)]
    // turns add up along the chain
    [InlineData("\"y\":5,\"rotation\":30", "\"rotation\":60,\"x\":0", 2f, 0f, 0f, 7f, 90f)]
    public void Points_of_a_child_bone_follow_every_bone_above_it(string parent, string child, float px, float py, float wx, float wy, float rotation)
    {
        var skeleton = Chain(parent, child);
        // World values are derived from the local ones by this call, so it has to come before any
        // point or world rotation is read.
        skeleton.UpdateWorldTransform();
        var bone = skeleton.FindBone("child")!;
        // In the third case the point (0, 1) plus the child's offset is (3, 1) in the parent;
        // doubling x gives (6, 1), and the quarter turn brings it to (-1, 6). Scale therefore
        // applies before rotation. In the mirrored case 4 + 1 becomes -5.
        var p = bone.LocalToSkeleton(new Vector2(px, py));
        Assert.Equal(wx, p.X, 3);
        Assert.Equal(wy, p.Y, 3);
        Assert.Equal(rotation, bone.WorldRotation, 2);
    }

    [Fact]
    public void Moving_the_skeleton_moves_the_root_and_so_every_bone()
    {
        var skeleton = Chain("\"x\":10", "\"x\":5");
        skeleton.X = 100;
        skeleton.Y = -3;
        skeleton.UpdateWorldTransform();
        var child = skeleton.FindBone("child")!;
        // The skeleton's 100, the parent's 10 and the child's 5 add up to 115.
        Assert.Equal(115f, child.WorldX, 3);
        Assert.Equal(-3f, child.WorldY, 3);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 15f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0.75f, 15f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void A_rotation_key_adds_to_the_setup_rotation_linearly_between_keys(float time, float offset)
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        // Applies the timeline directly, so no looping wraps the time: -1 takes the first key and
        // 3 holds the last. The keys are 0, 30 and 0 at 0, 0.5 and 1 s, which makes 15 at both
        // 0.25 and 0.75.
        skeleton.Data.FindAnimation("idle")!.Timelines[0].Apply(skeleton, time);
        Assert.Equal(90f + offset, skeleton.FindBone("upper")!.Rotation, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0.4f, 2f, -1f, 0.75f, 2f, 0.5f)]
    [InlineData(0.8f, 4f, -2f, 0.5f, 3f, 0f)]
    public void Translation_offsets_the_setup_position_and_scale_multiplies_it(float time, float dx, float dy, float sx, float sy, float white)
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        var atk = skeleton.Data.FindAnimation("atk")!;
        atk.Apply(skeleton, time, loop: false);
        var lower = skeleton.FindBone("lower")!;
        // At 0.4 of 0.8 s the keys are halfway: the setup x of 20 gains 2, and the setup x scale
        // of 2 times 0.75 gives 1.5.
        Assert.Equal(20f + dx, lower.X, 3);
        Assert.Equal(dy, lower.Y, 3);
        Assert.Equal(2f * sx, lower.ScaleX, 3);
        Assert.Equal(sy, lower.ScaleY, 3);
        // A colour key replaces the slot's colour instead of multiplying it: the setup colour is
        // half-transparent red, yet the result has four equal channels.
        Assert.Equal(new Vector4(white), skeleton.FindSlot("hand")!.Color);
    }

    [Theory]
    [InlineData(0.1f, "hand")]
    [InlineData(0.2f, "fist")]
    [InlineData(0.7f, "fist")]
    public void An_attachment_key_switches_at_its_time_and_leaves_the_slot_alone_before_its_first_key(float time, string shown)
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        skeleton.Data.FindAnimation("atk")!.Apply(skeleton, time, loop: false);
        // Attachments do not blend. At 0.1 the setup attachment still shows, a time of exactly 0.2
        // already counts as switched, and the fist then stays.
        Assert.Equal(shown, skeleton.FindSlot("hand")!.Attachment!.Name);
    }

    [Theory]
    [InlineData(0.5f, true, 45f)]
    [InlineData(2.5f, true, 45f)]
    [InlineData(2.5f, false, 180f)]
    [InlineData(2f, true, 0f)]
    public void A_loop_wraps_track_time_and_a_single_run_holds_its_end(float trackTime, bool loop, float angle)
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        skeleton.Data.FindAnimation("wave")!.Apply(skeleton, trackTime, loop);
        // "wave" turns 180 degrees in 2 s. Looped, 2.5 wraps to 0.5 and gives 45, and exactly 2
        // wraps to 0, the start of the next pass. A single run is held at 2 and gives 180.
        Assert.Equal(-90f + angle, skeleton.FindBone("lower")!.Rotation, 3);
    }

    [Fact]
    public void A_skin_switch_swaps_pictures_of_the_same_attachment_name_and_falls_back_to_the_default_skin()
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        var torso = skeleton.FindSlot("torso")!;
        Assert.Equal("torso", ((RegionAttachment)torso.Attachment!).Region!.Name);
        // The slot keeps its attachment name "torso", and the new skin supplies another picture
        // under that name.
        skeleton.SetSkin("gold");
        Assert.Equal("torso_gold", ((RegionAttachment)torso.Attachment!).Region!.Name);
        // the hand is only in the default skin
        Assert.Equal("hand", skeleton.FindSlot("hand")!.Attachment!.Name);
        Assert.Throws<ArgumentException>(() => skeleton.SetSkin("silver"));
        skeleton.SetAttachment("hand", "fist");
        Assert.Equal("fist", skeleton.FindSlot("hand")!.Attachment!.Name);
        // Undoes the manual switch to the fist: the slot gets back both its setup attachment and
        // its setup colour.
        skeleton.SetSlotsToSetupPose();
        Assert.Equal("hand", skeleton.FindSlot("hand")!.Attachment!.Name);
        Assert.Equal(new Vector4(1f, 0f, 0f, 128f / 255f), skeleton.FindSlot("hand")!.Color);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, false, "0,1 0,0 1,0 1,1")]
    [InlineData(0.25f, 0.5f, 0.75f, 1f, false, "0.25,1 0.25,0.5 0.75,0.5 0.75,1")]
    // stored turned clockwise: the picture's top-left corner is the page rectangle's top-right
    [InlineData(0f, 0f, 1f, 1f, true, "0,0 1,0 1,1 0,1")]
    public void Region_corners_take_the_page_rectangle_upright_or_turned(float u, float v, float u2, float v2, bool rotate, string corners)
    {
        var a = new RegionAttachment("a");
        a.SetUvs(u, v, u2, v2, rotate);
        // The corners come out as bottom-left, top-left, top-right, bottom-right, with v growing
        // downwards, so the second upright case starts at (0.25, 1).
        Assert.Equal(corners, string.Join(" ", a.Uvs.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X},{p.Y}"))));
    }

    [Fact]
    public void Region_corners_are_placed_turned_and_scaled_around_the_attachment_centre()
    {
        var a = new RegionAttachment("a") { X = 5, Y = 0, Width = 4, Height = 2, Rotation = 90, ScaleX = 2 };
        // The offsets are computed here from the properties set above. The x scale doubles the
        // half width from 2 to 4 before the turn.
        a.UpdateOffset();
        // half size 4 x 1 turned a quarter: bottom-left (-4,-1) -> (1,-4) around (5,0)
        Assert.Equal(6f, a.Offsets[0].X, 3);
        Assert.Equal(-4f, a.Offsets[0].Y, 3);
        // The top-right corner (4, 1) turns to (-1, 4), and the centre at (5, 0) moves it to (4,
        // 4).
        Assert.Equal(4f, a.Offsets[2].X, 3);
        Assert.Equal(4f, a.Offsets[2].Y, 3);
    }

    [Fact]
    public void Mesh_texture_coordinates_map_through_the_region_box_upright_or_turned()
    {
        var mesh = new MeshAttachment("m") { RegionUVs = [0f, 0f, 1f, 0f, 0.5f, 1f], RegionU = 0.5f, RegionV = 0f, RegionU2 = 1f, RegionV2 = 0.25f };
        mesh.UpdateUVs();
        // The third point (0.5, 1) lands halfway across the box, at 0.5 + 0.5 * 0.5 = 0.75, and on
        // its lower edge at 0.25.
        Assert.Equal(new[] { 0.5f, 0f, 1f, 0f, 0.75f, 0.25f }, mesh.Uvs);
        mesh.RegionRotate = true;
        // Recomputes from the picture coordinates, not from the previous result. When turned, the
        // picture's v runs from the box's right edge to the left and its u runs down, so (0.5, 1)
        // becomes (0.5, 0.125).
        mesh.UpdateUVs();
        Assert.Equal(new[] { 1f, 0f, 1f, 0.25f, 0.5f, 0.125f }, mesh.Uvs);
    }
}

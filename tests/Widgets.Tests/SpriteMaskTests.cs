/*
 * Checks sprite masks by the triangles a headless device recorded, not by rendered pixels. Each
 * test builds panels, sprites and round masks in its own TestUi, runs frames, then asks Coverage
 * how many triangles lie over a point and DrawnArea how much area they have in total. Both read
 * the geometry of the last frame, so a frame must run after any change before it can be measured.
 * The mask picture is built once and shared by the tests.
 */
using Engine.Rendering;
using Widgets.Skeletal;
using Widgets.Tests.Skeletal;

namespace Widgets.Tests;

/// <summary>
/// Sprite masks on a headless UI (1334 × 750: one layout unit is one pixel, the root's origin at pixel 667, 375):
/// what the drawn triangles cover inside and outside a round mask, the sorting-order range, moving and overlapping masks.
/// </summary>
public class SpriteMaskTests
{
    /// <summary>
    /// Half of 1334 × 750, in the device's pixel space.
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);

    /// <summary>A 64 × 64 sprite holding an opaque disc of radius 32 on transparent pixels.</summary>
    private static readonly Lazy<Atlas> mDiscArt = new(() =>
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Tests the pixel's centre, hence the half: pixel (32, 0) gives 0.25 + 992.25 =
                // 992.5, within 1024, and is opaque; the corner pixel (0, 0) gives 1984.5 and
                // stays transparent.
                var inside = MathF.Pow(x + 0.5f - 32f, 2) + MathF.Pow(y + 0.5f - 32f, 2) <= 32f * 32f;
                var i = (y * size + x) * 4;
                // Colour is white inside and outside alike, so alpha alone carries the shape.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return new AtlasBuilder().Add("disc", size, size, rgba).Build("masks");
    });

    /// <summary>
    /// The 64-pixel picture is stretched over the widget, so the visible disc has the given
    /// diameter whatever the art's size. The position is relative to the parent.
    /// </summary>
    private static SpriteMask Disc(Transform parent, int diameter, Vector2 at, int depth = 0)
    {
        var mask = UiFactory.AddWidget<SpriteMask>(parent, "Mask", diameter, diameter, depth, at);
        mask.Atlas = mDiscArt.Value;
        mask.SpriteName = "disc";
        return mask;
    }

    /// <summary>How many drawn triangles cover the pixel point (layout offset from the centre, y up).</summary>
    private static int Coverage(TestUi ui, Vector2 offset)
    {
        // nudged off the shared diagonals and edges of the triangles, so a point counts once per layer drawn
        var p = Centre + new Vector2(offset.X, -offset.Y) + new Vector2(0.31f, 0.17f);
        // The device's y runs down while layout y runs up, so the offset's y was negated: (0, 60)
        // becomes pixel (667.31, 315.17).
        var count = 0;
        foreach (var draw in ui.Device.LastFrameGeometry)
        {
            // Indices are taken three at a time; the bound stops before an incomplete last triple.
            for (var i = 0; i + 2 < draw.Indices.Length; i += 3)
            {
                if (Inside(p, draw.Vertices[draw.Indices[i]].Position, draw.Vertices[draw.Indices[i + 1]].Position, draw.Vertices[draw.Indices[i + 2]].Position)) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Sums triangle areas, so overlapping layers count once each: one 200 × 200 sprite gives two
    /// triangles of 20000, in all 40000. The absolute value makes the winding irrelevant.
    /// </summary>
    private static float DrawnArea(TestUi ui)
    {
        var area = 0f;
        foreach (var draw in ui.Device.LastFrameGeometry)
        {
            for (var i = 0; i + 2 < draw.Indices.Length; i += 3)
            {
                var a = draw.Vertices[draw.Indices[i]].Position;
                area += MathF.Abs(Cross(draw.Vertices[draw.Indices[i + 1]].Position - a, draw.Vertices[draw.Indices[i + 2]].Position - a)) / 2f;
            }
        }
        return area;
    }

    /// <summary>
    /// A point is outside only when the three edge tests disagree in sign, which works for either
    /// winding. A point exactly on an edge gives 0 there and counts as inside, which is why
    /// Coverage nudges its points.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>
    /// The z part of the 3D cross product: its sign tells the side, its size is twice the
    /// triangle's area.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // points of a 200 × 200 sprite against a disc of diameter 100 at the centre: inside, inside near the rim,
    // outside in the square's corner region, outside further out
    private static readonly Vector2[] mProbes = [new(0, 0), new(45, 0), new(40, 40), new(90, 0)];

    /// <summary>
    /// Expected counts follow the order of mProbes. The telling probe is (40, 40): it lies about
    /// 56.6 from the centre, outside the radius of 50 but within the mask widget's square, so a
    /// mask that cut by its rectangle would fail.
    /// </summary>
    [Theory]
    [InlineData(MaskInteraction.None, new[] { 1, 1, 1, 1 })]
    [InlineData(MaskInteraction.VisibleInsideMask, new[] { 1, 1, 0, 0 })]
    [InlineData(MaskInteraction.VisibleOutsideMask, new[] { 0, 0, 1, 1 })]
    public void A_round_mask_keeps_a_sprite_inside_or_outside_its_opaque_pixels(MaskInteraction mode, int[] expected)
    {
        using var ui = new TestUi();
        var panel = ui.Panel("P", 1);
        var sprite = ui.Sprite(panel.Transform, "Square", 200, 200, 1);
        sprite.MaskInteraction = mode;
        Disc(panel.Transform, 100, Vector2.Zero);
        ui.Frames();

        Assert.Equal(expected, mProbes.Select(p => Coverage(ui, p)));
        // About 7854, so the accepted areas are roughly 7618 to 8090 inside and 31910 to 32382
        // outside.
        var disc = MathF.PI * 50f * 50f;
        var area = DrawnArea(ui);
        switch (mode)
        {
            case MaskInteraction.None: Assert.Equal(40000f, area, 1f); break;
            // the shape is sampled on a 64-cell grid: its area is the disc's within a few per cent
            case MaskInteraction.VisibleInsideMask: Assert.InRange(area, disc * 0.97f, disc * 1.03f); break;
            case MaskInteraction.VisibleOutsideMask: Assert.InRange(area, 40000f - disc * 1.03f, 40000f - disc * 0.97f); break;
        }
    }

    [Fact]
    public void Inside_and_outside_together_draw_the_whole_sprite_exactly_once()
    {
        using var ui = new TestUi();
        var panel = ui.Panel("P", 1);
        ui.Sprite(panel.Transform, "In", 200, 200, 1).MaskInteraction = MaskInteraction.VisibleInsideMask;
        ui.Sprite(panel.Transform, "Out", 200, 200, 2).MaskInteraction = MaskInteraction.VisibleOutsideMask;
        var mask = Disc(panel.Transform, 100, Vector2.Zero);
        // Turned by 0.3 radians, so the mask's sampling grid is not aligned with the sprite's
        // sides and the cut runs along slanted lines.
        mask.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        ui.Frames();

        Assert.Equal(40000f, DrawnArea(ui), 2f);
        // Steps of 19 give 11 × 11 points, all within the sprite's edges at ±100. Area alone could
        // hide a gap that is balanced by an overlap; a count of exactly 1 at each point rules out
        // both there.
        for (var x = -95; x <= 95; x += 19)
        {
            for (var y = -95; y <= 95; y += 19) Assert.Equal(1, Coverage(ui, new Vector2(x, y)));
        }
    }

    /// <summary>
    /// The back order is exclusive and the front inclusive: with 200 and 202 the mask reaches 201
    /// and 202, but neither 200 nor 203.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(201, true)]
    [InlineData(202, true)]
    [InlineData(203, false)]
    public void A_custom_range_reaches_the_sorting_orders_above_its_back_up_to_its_front(int sortingOrder, bool reached)
    {
        using var ui = new TestUi();
        var maskPanel = ui.Panel("Masks", 1);
        var mask = Disc(maskPanel.Transform, 100, Vector2.Zero);
        mask.IsCustomRangeActive = true;
        mask.FrontSortingOrder = 202;
        mask.BackSortingOrder = 200;
        // The sprite lives in another panel than the mask, so it is this panel's sorting order
        // that decides whether the mask applies.
        var panel = ui.Panel("P", 2);
        panel.GetComponent<Panel>()!.SortingOrder = sortingOrder;
        ui.Sprite(panel.Transform, "Square", 200, 200, 1).MaskInteraction = MaskInteraction.VisibleOutsideMask;
        ui.Frames();

        // A sprite visible outside the mask loses its centre when reached and is drawn whole when
        // not. The point (90, 0) is outside the disc, so it is covered in both cases.
        Assert.Equal(reached ? 0 : 1, Coverage(ui, Vector2.Zero));
        Assert.Equal(1, Coverage(ui, new Vector2(90, 0)));
        Assert.True(mask.Reaches(sortingOrder) == reached);
    }

    [Fact]
    public void Masks_that_move_or_switch_off_are_followed_and_overlapping_masks_draw_their_union_once()
    {
        using var ui = new TestUi();
        var panel = ui.Panel("P", 1);
        ui.Sprite(panel.Transform, "Square", 200, 200, 1).MaskInteraction = MaskInteraction.VisibleInsideMask;
        var left = Disc(panel.Transform, 100, new Vector2(-30, 0));
        var right = Disc(panel.Transform, 100, new Vector2(30, 0));
        ui.Frames();
        // The discs span x -80..20 and -20..80. The origin lies in both and must still count once,
        // while (0, 60) is about 67 from either centre and so outside both.
        Assert.Equal([1, 1, 1, 0], new[] { new Vector2(-70, 0), new Vector2(0, 0), new Vector2(70, 0), new Vector2(0, 60) }.Select(p => Coverage(ui, p)));

        // moved to cover x 80..180: the sprite's right edge only
        right.Transform.LocalPosition = new Vector3(130, 0, 0);
        ui.Frames();
        // From the new centre at 130, x = 90 is 40 away and inside, while x = 70 is 60 away and
        // now uncovered.
        Assert.Equal([1, 1, 0, 1], new[] { new Vector2(-70, 0), new Vector2(0, 0), new Vector2(70, 0), new Vector2(90, 0) }.Select(p => Coverage(ui, p)));

        left.Enabled = false;
        ui.Frames();
        Assert.Equal([0, 0, 1], new[] { new Vector2(-70, 0), new Vector2(0, 0), new Vector2(90, 0) }.Select(p => Coverage(ui, p)));
        // Nothing changes during these frames, so having masks must not by itself make a panel
        // rebuild.
        ui.Frames(2);
        Assert.Equal(0, ui.System.LastRebuiltPanels);
    }

    [Fact]
    public void A_masked_skeleton_draws_only_where_the_mask_lets_it()
    {
        using var ui = new TestUi();
        var panel = ui.Panel("P", 1);
        var skeleton = UiFactory.AddWidget<SkeletonAnimation>(panel.Transform, "Hero", 100, 100, 1);
        skeleton.SkeletonDataAsset = TestSkeleton.Data();
        skeleton.Initialize(false);
        // the torso spans x -20..20, y -10..10; a mask of diameter 20 covers its middle only
        Disc(panel.Transform, 20, Vector2.Zero);
        ui.Frames();
        // Measured before any mask interaction is set, as the reference for the sum at the end.
        var whole = DrawnArea(ui);

        skeleton.MaskInteraction = MaskInteraction.VisibleInsideMask;
        ui.Frames();
        var inside = DrawnArea(ui);
        Assert.Equal(1, Coverage(ui, Vector2.Zero));
        // x = -15 is on the torso but beyond the mask's radius of 10.
        Assert.Equal(0, Coverage(ui, new Vector2(-15, 0)));

        skeleton.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        ui.Frames();
        Assert.Equal(0, Coverage(ui, Vector2.Zero));
        Assert.Equal(1, Coverage(ui, new Vector2(-15, 0)));
        // The two modes complement each other, so their areas must add up to the unmasked skeleton
        // within a tolerance of 1.
        Assert.Equal(whole, inside + DrawnArea(ui), 1f);
    }
}

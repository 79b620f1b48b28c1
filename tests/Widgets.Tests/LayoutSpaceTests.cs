/*
 * Pins down the conversions between window pixels, layout units and world units. The layout is 750
 * units high with its origin at the centre, its width follows the window's aspect ratio, and the
 * world is 2 units high. Tests vary the window size through TestUi, run a frame so that the root
 * picks it up, and compare root, camera and drawn vertices.
 */
namespace Widgets.Tests;

public class LayoutSpaceTests
{
    /// <summary>
    /// The width is width * 750 / height, rounded to a whole number: 2340 * 750 / 1080 is exactly
    /// 1625, and 750 * 750 / 1334 = 421.66 becomes 422.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 1334)]
    [InlineData(1000, 500, 1500)]
    [InlineData(2340, 1080, 1625)]
    [InlineData(1024, 768, 1000)]
    [InlineData(750, 1334, 422)]
    [InlineData(1001, 1000, 751)] // 750.75 rounds up
    [InlineData(2001, 2000, 750)] // 750.375 rounds down
    public void Root_width_follows_the_window_at_a_fixed_height_of_750(int width, int height, int realWidth)
    {
        using var ui = new TestUi(width, height);
        ui.Frames();
        Assert.Equal(realWidth, ui.Root.ActiveWidth);
        Assert.Equal(750, ui.Root.ActiveHeight);
        Assert.Equal(realWidth, UiRoot.RealWidthFor(width, height));
    }

    [Fact]
    public void Half_way_widths_round_to_the_even_neighbour()
    {
        // 1001 × 750 ÷ 2 = 375.375 is no tie; 3 × 750 ÷ 4 = 562.5 is, and goes to 562
        Assert.Equal(562, UiRoot.RealWidthFor(3, 4));
        Assert.Equal(1688, UiRoot.RealWidthFor(9, 4)); // 1687.5
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1000, 500)]
    [InlineData(1024, 768)]
    [InlineData(750, 1334)]
    public void Camera_maps_screen_corners_to_the_layout_edges_and_back(int width, int height)
    {
        using var ui = new TestUi(width, height);
        ui.Frames();
        var real = UiRoot.RealWidthFor(width, height);
        // The camera maps with the unrounded width, unlike the root. For 750 by 1334 the half
        // width is 210.83, while the root reports 422 in total, so the two may differ by up to
        // half a unit.
        var exactHalfWidth = width * 750f / height / 2f;
        var bl = ui.Camera.ScreenToLayout(Vector2.Zero);
        var tr = ui.Camera.ScreenToLayout(new Vector2(width, height));
        var centre = ui.Camera.ScreenToLayout(new Vector2(width / 2f, height / 2f));
        Assert.Equal(-exactHalfWidth, bl.X, 2);
        Assert.Equal(-375f, bl.Y, 2);
        Assert.Equal(exactHalfWidth, tr.X, 2);
        Assert.Equal(375f, tr.Y, 2);
        Assert.Equal(Vector2.Zero, centre);
        Assert.InRange(MathF.Abs(real - exactHalfWidth * 2), 0f, 0.5f);

        var p = new Vector2(width * 0.25f, height * 0.8f);
        // The requested depth becomes the world Z. It is set back to 0 before the return trip,
        // which must then give the same pixel within rounding.
        var world = ui.Camera.ScreenToWorld(p, depth: 3f);
        Assert.Equal(3f, world.Z);
        var back = ui.Camera.WorldToScreen(world with { Z = 0 });
        Assert.Equal(p.X, back.X, 2);
        Assert.Equal(p.Y, back.Y, 2);
    }

    [Fact]
    public void World_space_is_two_units_high_and_the_root_scales_layout_into_it()
    {
        using var ui = new TestUi(1000, 500);
        ui.Frames();
        Assert.Equal(1f, ui.Camera.ScreenToWorld(new Vector2(500, 500)).Y, 4);
        // The scale 2 / 750 turns 375 layout units, half the height, into 1 world unit. That
        // matches the top edge of the 500-pixel window in the line above.
        Assert.Equal(2f / 750f, ui.Root.Transform.LocalScale.X, 6);
        var widget = ui.Sprite(ui.Root.Transform, "W", 10, 10, 0, new Vector2(375, 0));
        Assert.Equal(1f, widget.Transform.Position.X, 4);
    }

    /// <summary>
    /// A centred 100 by 50 sprite covers 667 ± 50 by 375 ± 25 pixels at full size. In a window 500
    /// high a unit is 2/3 of a pixel, giving 500 ± 33.33 by 250 ± 16.67.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, 617f, 350f, 717f, 400f)]
    [InlineData(1000, 500, 466.67f, 233.33f, 533.33f, 266.67f)]
    public void A_sprite_lands_on_the_pixels_its_layout_rect_covers(int width, int height, float x0, float y0, float x1, float y1)
    {
        using var ui = new TestUi(width, height);
        ui.Sprite(ui.Root.Transform, "W", 100, 50, 0);
        ui.Frames();
        var draw = Assert.Single(ui.Device.LastFrameGeometry);
        var xs = draw.Vertices.Select(v => v.Position.X).ToArray();
        var ys = draw.Vertices.Select(v => v.Position.Y).ToArray();
        Assert.Equal(x0, xs.Min(), 1);
        Assert.Equal(x1, xs.Max(), 1);
        // pixel rows grow downwards
        Assert.Equal(y0, ys.Min(), 1);
        Assert.Equal(y1, ys.Max(), 1);
    }
}

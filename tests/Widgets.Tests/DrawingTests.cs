/*
 * Checks how widgets become draw calls and vertices, and how WidgetMath measures them. The drawing
 * tests build a TestUi, run ui.Frames and then read the last frame's counters from ui.System and
 * its geometry from ui.Device. Widgets are placed in layout units from the centre with y upwards,
 * while vertices come out in window pixels; in a 1334 by 750 window one unit is one pixel and the
 * centre is (667, 375). The relative-bounds tests need no frame, as they work from transforms and
 * sizes.
 */
namespace Widgets.Tests;

public class DrawingTests
{
    [Fact]
    public void Widgets_of_one_atlas_batch_into_one_call_per_panel_in_depth_order()
    {
        using var ui = new TestUi();
        var a = ui.Panel("A", 1);
        var b = ui.Panel("B", 2);
        for (var i = 0; i < 10; i++) ui.Sprite(a.Transform, $"S{i}", 10, 10, i);
        ui.Sprite(b.Transform, "Top", 10, 10, 0);
        // Depth 1 puts the text between two sprites of one atlas, so drawing in depth order keeps
        // them from sharing a batch.
        UiFactory.AddLabel(b.Transform, "Text", "字", 20, 1);
        ui.Sprite(b.Transform, "OverText", 10, 10, 2);
        ui.Frames();
        // root panel draws nothing; A is one batch; B is sprite, glyphs, sprite
        Assert.Equal(4, ui.System.LastDrawCalls);
        Assert.Equal(4, ui.Device.LastFrameDrawCalls);
        // Ten sprites of one quad each give 10 × 4 = 40 vertices.
        Assert.Equal(40, ui.Device.LastFrameGeometry[0].Vertices.Length);
    }

    [Fact]
    public void Unchanged_frames_rebuild_nothing_and_a_change_rebuilds_only_its_panel()
    {
        using var ui = new TestUi();
        var a = ui.Panel("A", 1);
        var b = ui.Panel("B", 2);
        var sa = ui.Sprite(a.Transform, "SA", 10, 10, 0);
        ui.Sprite(b.Transform, "SB", 10, 10, 0);
        ui.Frames();
        Assert.Equal(2, ui.System.LastRebuiltWidgets);
        // The counters describe the last frame alone, so zero here means idle frames rebuild
        // nothing, while the two stored batches are still drawn.
        ui.Frames(3);
        Assert.Equal(0, ui.System.LastRebuiltWidgets);
        Assert.Equal(0, ui.System.LastRebuiltPanels);
        Assert.Equal(2, ui.Device.LastFrameDrawCalls);

        sa.Width = 20;
        ui.Frames();
        Assert.Equal(1, ui.System.LastRebuiltWidgets);
        Assert.Equal(1, ui.System.LastRebuiltPanels);

        // moving only repositions: no geometry rebuild, but the panel's batch is refreshed
        sa.Transform.LocalPosition = new Vector3(50, 0, 0);
        ui.Frames();
        Assert.Equal(0, ui.System.LastRebuiltWidgets);
        Assert.Equal(1, ui.System.LastRebuiltPanels);
        // The left edge is the centre plus the move less half the new width: 667 + 50 − 10 = 707.
        Assert.Equal(667f + 40f, ui.Device.LastFrameGeometry[0].Vertices.Min(v => v.Position.X), 2);
    }

    [Fact]
    public void Clipping_panels_set_a_scissor_and_soft_clip_fades_the_edge()
    {
        using var ui = new TestUi();
        var obj = ui.Panel("Clip", 1);
        var panel = obj.GetComponent<Panel>()!;
        panel.Clipping = PanelClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        panel.ClipSoftness = new Vector2(0, 20);
        ui.Sprite(obj.Transform, "Tall", 100, 300, 0);
        ui.Frames();
        var draw = Assert.Single(ui.Device.LastFrameGeometry);
        // A 200 by 100 region around (667, 375) starts at 667 − 100 = 567 and 375 − 50 = 325.
        Assert.Equal(new Engine.Rendering.PixelRect(567, 325, 200, 100), draw.Scissor);
        // cut to the clip and split at the soft edges: nothing outside, transparent at the border, opaque inside
        Assert.All(draw.Vertices, v => Assert.InRange(v.Position.Y, 324.99f, 425.01f));
        Assert.Contains(draw.Vertices, v => v.Position.Y < 325.01f && v.Color.A == 0);
        // The softness of 20 ends at 325 + 20 = 345, the first row of full opacity.
        Assert.Contains(draw.Vertices, v => MathF.Abs(v.Position.Y - 345f) < 0.01f && v.Color.A == 255);
    }

    [Fact]
    public void Panel_and_parent_widget_alpha_multiply_into_vertices()
    {
        using var ui = new TestUi();
        var obj = ui.Panel("P", 1);
        obj.GetComponent<Panel>()!.Alpha = 0.5f;
        ui.Sprite(obj.Transform, "Sibling", 10, 10, 0);
        var parent = ui.Sprite(obj.Transform, "Parent", 10, 10, 0);
        parent.Alpha = 0.5f;
        ui.Sprite(parent.Transform, "Child", 10, 10, 1);
        ui.Frames();
        var alphas = ui.Device.LastFrameGeometry.Single().Vertices.Select(v => v.Color.A).Distinct().Order().ToArray();
        // The sibling has the panel's alpha alone, 0.5 × 255 = 127.5, stored as 128. The parent
        // and its child both show 0.25 × 255 = 63.75, stored as 64, so the panel's alpha is not
        // applied to the child twice.
        Assert.Equal(new byte[] { 64, 128 }, alphas);
        Assert.Equal(0.25f, ui.World.Find("Child")!.GetComponent<Widget>()!.FinalAlpha, 3);
    }

    [Fact]
    public void Sliced_sprites_keep_their_corners_and_pixel_perfect_takes_the_natural_size()
    {
        using var ui = new TestUi();
        var sliced = UiFactory.AddSprite(ui.Root.Transform, "Sliced", TestUi.Skin, DefaultSkin.Window, 300, 200, 0);
        var simple = UiFactory.AddSprite(ui.Root.Transform, "Simple", TestUi.Skin, DefaultSkin.Gem, 5, 5, 0, type: SpriteType.Simple);
        simple.MakePixelPerfect();
        ui.Frames();
        // Nine quads form a three by three grid. Quad 0 is the bottom-left corner, measured from
        // the widget's centre, so it runs from −150 to −150 + 26 = −124.
        Assert.Equal(9, sliced.Geometry.QuadCount);
        var (min, max) = sliced.Geometry.QuadRect(0);
        Assert.Equal(new Vector2(-150, -100), min);
        Assert.Equal(new Vector2(-124, -74), max); // the 26-unit corner
        Assert.Equal((64, 64), (simple.Width, simple.Height));
    }

    [Fact]
    public void Bounds_of_widgets_are_measured_in_another_transform()
    {
        using var ui = new TestUi();
        var holder = UiFactory.AddChild(ui.Root.Transform, "Holder");
        holder.Transform.LocalPosition = new Vector3(100, 0, 0);
        var w = ui.Sprite(holder.Transform, "W", 40, 20, 0, new Vector2(10, 0));
        w.Pivot = Pivot.TopLeft;
        var hidden = ui.Sprite(holder.Transform, "Hidden", 500, 500, 0);
        // The inactive sprite is far larger than W, so counting it would show in the bounds at
        // once.
        hidden.SceneObject.SetActive(false);
        var b = WidgetMath.CalculateRelativeBounds(ui.Root.Transform, holder.Transform);
        // The left edge is 100 + 10 = 110; a top-left pivot makes the widget extend 40 to the
        // right and 20 down from there.
        Assert.Equal(110f, b.Min.X, 3);
        Assert.Equal(-20f, b.Min.Y, 3);
        Assert.Equal(150f, b.Max.X, 3);
        Assert.Equal(0f, b.Max.Y, 3);
        var empty = UiFactory.AddChild(ui.Root.Transform, "Empty");
        // A transform with no widgets gives bounds of zero size.
        Assert.Equal(Vector3.Zero, WidgetMath.CalculateRelativeBounds(empty.Transform).Size);
    }

    [Theory]
    [InlineData(60, 200, 0f, 0f)]
    [InlineData(333, 77, 12f, -345f)]
    [InlineData(1, 1999, -0.5f, 250.25f)]
    // under the root's 2/750 scale a round trip through world space would give 199.99998, which truncates to 199
    public void Bounds_under_the_measuring_transform_keep_whole_sizes_whole(int width, int height, float x, float y)
    {
        using var ui = new TestUi();
        var holder = UiFactory.AddChild(ui.Root.Transform, "Holder");
        holder.Transform.LocalPosition = new Vector3(-321, 17, 0);
        var inner = UiFactory.AddChild(holder.Transform, "Inner");
        inner.Transform.LocalPosition = new Vector3(x, y, 0);
        ui.Sprite(inner.Transform, "W", width, height, 0).Pivot = Pivot.Top;

        var b = WidgetMath.CalculateRelativeBounds(holder.Transform);
        // The cast truncates, so a size even slightly below the whole number would fail here.
        Assert.Equal((width, height), ((int)b.Size.X, (int)b.Size.Y));
        // The top pivot puts the upper edge at the inner offset itself, and the holder's own
        // position plays no part. The comparison is exact on purpose, with no tolerance.
        Assert.Equal(y, b.Max.Y);
    }

    /// <summary>
    /// The scale is the window height over 750. For 1000 by 500 it is 2/3, so x = 100 gives 500 +
    /// 66.667 = 566.667, and half the width, 13.333, is taken off and added. A negative y lies
    /// below the centre, hence 250 + 66.667 = 316.667 for the middle.
    /// </summary>
    [Theory]
    // (window, the widget's place in layout units) → its rectangle in window pixels from the top-left
    [InlineData(1334, 750, 0f, 0f, 647f, 365f, 687f, 385f)]
    [InlineData(2668, 1500, -600f, 300f, 94f, 130f, 174f, 170f)]
    [InlineData(1000, 500, 100f, -100f, 553.333f, 310f, 580f, 323.333f)]
    public void A_widget_s_window_rectangle_is_in_pixels_from_the_top_left(int width, int height, float x, float y, float x0, float y0, float x1, float y1)
    {
        using var ui = new TestUi(width, height);
        var w = ui.Sprite(ui.Root.Transform, "W", 40, 20, 0, new Vector2(x, y));
        ui.Frames();
        var (min, max) = WidgetMath.WindowRect(w);
        Assert.Equal(new Vector2(x0, y0), min, new Vector2Near(0.01f));
        Assert.Equal(new Vector2(x1, y1), max, new Vector2Near(0.01f));
    }

    /// <summary>
    /// Lets Assert.Equal accept points within a given distance, as the expected pixels are rounded.
    /// </summary>
    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash, and with a tolerance just a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void Bounds_measured_from_outside_the_content_go_through_world_space()
    {
        using var ui = new TestUi();
        var holder = UiFactory.AddChild(ui.Root.Transform, "Holder");
        holder.Transform.LocalPosition = new Vector3(100, 0, 0);
        ui.Sprite(holder.Transform, "W", 40, 20, 0).Pivot = Pivot.BottomLeft;
        var other = UiFactory.AddChild(ui.Root.Transform, "Other");
        other.Transform.LocalPosition = new Vector3(30, 10, 0);
        other.Transform.LocalScale = new Vector3(2, 2, 1);

        var b = WidgetMath.CalculateRelativeBounds(other.Transform, holder.Transform);
        // In the other transform's space the offset is subtracted and the scale divided out: (100
        // − 30) / 2 = 35 and (0 − 10) / 2 = −5, with the 40 by 20 size halved to 20 by 10.
        Assert.Equal(35f, b.Min.X, 3);
        Assert.Equal(-5f, b.Min.Y, 3);
        Assert.Equal(20f, b.Size.X, 3);
        Assert.Equal(10f, b.Size.Y, 3);
    }
}

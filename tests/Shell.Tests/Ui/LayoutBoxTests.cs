/*
 * Checks where layout boxes put their children, when a layout runs, and what the box reports
 * through its children, bounds and finish callback. A test adds a box under the root of its own
 * headless world, fills it through Item, then either calls Layout for an immediate result or sets
 * layoutNow and steps a frame. Items hang from their top-left corner, so a local position is the
 * item's top or left edge and the expected numbers are running sums of scaled sizes and gaps. The
 * later tests cover resizing a background above the box and the box variant that takes its sizes
 * from renderers.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>Layout boxes stacking children under the UI root of a headless world, laid out in late hooks.</summary>
public sealed class LayoutBoxTests : IDisposable
{
    /// <summary>
    /// Tolerance for positions and sizes that come out of float sums.
    /// </summary>
    private const float Near = 0.01f;
    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Needs the world's root to exist, so it can only run after mWorld is built.
    /// </summary>
    private T Box<T>(string name = "Box") where T : UILayoutBox, new() =>
        UiFactory.AddChild(mWorld.Root!.Transform, name).AddComponent<T>();

    /// <summary>A child at <paramref name="at"/> holding one widget of the given size hanging from its top-left corner, as a column's items do.</summary>
    private static Transform Item(UILayoutBox box, string name, int width, int height, Vector2 at = default)
    {
        var obj = UiFactory.AddChild(box.Transform, name);
        // The depth of 5 is a marker: a layout that rebuilt the whole position instead of one axis
        // would lose it.
        obj.Transform.LocalPosition = new Vector3(at, 5f);
        // With another pivot the widget would start above or left of its item, and the expected
        // sums would need an offset.
        UiFactory.AddWidget<Widget>(obj.Transform, "W", width, height, 1).Pivot = Pivot.TopLeft;
        return obj.Transform;
    }

    private static float[] Ys(params Transform[] ts) => ts.Select(t => t.LocalPosition.Y).ToArray();

    private static void AssertNear(float[] expected, float[] actual)
    {
        // Comparing lengths first keeps the loop inside both arrays and reports a missing child as
        // a count mismatch.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], Near);
    }

    [Fact]
    public void A_column_stacks_children_down_by_their_heights_and_the_gap()
    {
        var box = Box<UILayoutBox>();
        box.gap = 10;
        // A starts at (7, 300): the 300 has to be overwritten by the stacking, the 7 has to
        // survive it.
        var items = new[] { Item(box, "A", 40, 100, new(7, 300)), Item(box, "B", 40, 50), Item(box, "C", 40, 80) };
        box.Layout();

        // A sits at 0, B at -(100 + 10) = -110, and C at -110 - (50 + 10) = -170.
        AssertNear([0f, -110f, -170f], Ys(items));
        // only the stacking axis moves
        Assert.All(items, t => Assert.Equal(5f, t.LocalPosition.Z));
        Assert.Equal(7f, items[0].LocalPosition.X);
    }

    /// <summary>
    /// The first child sits at the padding, and each next one adds the previous width times its
    /// scale plus the gap. With padding 20 and gap 5 that is 20, 20 + 100 + 5 = 125, 125 + 60 + 5 =
    /// 190. Negative values are applied as they are: -15, then -15 + 200 - 10 = 175, then 175 + 60
    /// - 10 = 225.
    /// </summary>
    [Theory]
    // padding, gap, scale of the first child, expected x of the three children (widths 100, 60, 30)
    [InlineData(0, 0, 1f, new[] { 0f, 100f, 160f })]
    [InlineData(20, 5, 1f, new[] { 20f, 125f, 190f })]
    [InlineData(0, 10, 0.5f, new[] { 0f, 60f, 130f })]
    [InlineData(-15, -10, 2f, new[] { -15f, 175f, 225f })]
    public void A_row_places_children_right_by_their_scaled_widths(int padding, int gap, float firstScale, float[] xs)
    {
        var box = Box<UILayoutBox>();
        box.style = UILayoutBox.Direction.Horizontal;
        box.padding = padding;
        box.gap = gap;
        // The y of 44 on the first child shows that a row leaves the vertical position alone.
        var items = new[] { Item(box, "A", 100, 10, new(0, 44)), Item(box, "B", 60, 10), Item(box, "C", 30, 10) };
        items[0].LocalScale = new Vector3(firstScale, firstScale, 1f);
        box.Layout();

        AssertNear(xs, items.Select(t => t.LocalPosition.X).ToArray());
        Assert.Equal(44f, items[0].LocalPosition.Y);
    }

    /// <summary>
    /// With hiding on, C follows A directly at -(100 + 10) = -110. With hiding off, the hidden
    /// child takes -110 and counts as 0 high, so C lands at -110 - 0 - 10 = -120.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 99f, -110f })]   // the inactive child keeps its place outside the stack
    [InlineData(false, new[] { 0f, -110f, -120f })] // it is placed, and with no active widget it adds only the gap
    public void Hiding_inactive_children_decides_whether_they_take_a_place(bool hideInactive, float[] ys)
    {
        var box = Box<UILayoutBox>();
        box.gap = 10;
        box.hideInactive = hideInactive;
        var a = Item(box, "A", 10, 100);
        var hidden = Item(box, "Hidden", 10, 50, new(0, 99));
        var c = Item(box, "C", 10, 80);
        hidden.SceneObject.SetActive(false);
        box.Layout();

        AssertNear(ys, Ys(a, hidden, c));
        // The children list follows the same rule as the placement, so a hidden child is missing
        // from it as well.
        Assert.Equal(hideInactive ? 2 : 3, box.children.Count);
    }

    /// <summary>
    /// The positions set below make every order distinguishable: None keeps the order of adding,
    /// Horizontal goes by rising x (-5, 0, 5), Vertical by falling y (30, 10, -20). Custom on this
    /// plain box, and a value outside the enum, give the order by name.
    /// </summary>
    [Theory]
    [InlineData(UILayoutBox.Sorting.None, "B,A,C")]
    [InlineData(UILayoutBox.Sorting.Alphabetic, "A,B,C")]
    [InlineData(UILayoutBox.Sorting.Custom, "A,B,C")]
    [InlineData((UILayoutBox.Sorting)42, "A,B,C")]
    [InlineData(UILayoutBox.Sorting.Horizontal, "C,A,B")]
    [InlineData(UILayoutBox.Sorting.Vertical, "A,C,B")]
    public void Sorting_orders_the_children_before_they_are_placed(UILayoutBox.Sorting sorting, string order)
    {
        var box = Box<UILayoutBox>();
        box.sorting = sorting;
        Item(box, "B", 10, 10, new(5, -20));
        Item(box, "A", 10, 10, new(0, 30));
        Item(box, "C", 10, 10, new(-5, 10));

        // The list is read before the layout because Layout overwrites the very positions that the
        // Horizontal and Vertical orders are taken from.
        Assert.Equal(order, string.Join(",", box.children.Select(t => t.SceneObject.Name)));
        box.Layout();
        // the first in that order sits at the padding, the others below it in the same order
        var placed = box.Transform.Children.OrderByDescending(t => t.LocalPosition.Y).Select(t => t.SceneObject.Name);
        Assert.Equal(order, string.Join(",", placed));
    }

    [Fact]
    public void The_children_list_is_kept_until_the_next_layout_rebuilds_it()
    {
        var box = Box<UILayoutBox>();
        var a = Item(box, "A", 10, 10);
        // This first read builds the list, which is why B, added afterwards, is still missing from
        // the next read.
        Assert.Equal([a], box.children);
        var b = Item(box, "B", 10, 20);
        Assert.Equal([a], box.children);

        box.Layout();
        Assert.Equal([a, b], box.children);
        // B sits below A's height of 10 with no gap, so the rebuilt list was also the one used for
        // placing.
        Assert.Equal(-10f, b.LocalPosition.Y, Near);
    }

    /// <summary>
    /// A layout with nothing to place still counts as finished, so code waiting on onFinished is
    /// not left hanging.
    /// </summary>
    [Fact]
    public void An_empty_box_lays_out_and_reports_a_zero_box()
    {
        var box = Box<UILayoutBox>();
        var finished = 0;
        box.onFinished = () => finished++;
        box.Layout();

        Assert.Equal(1, finished);
        Assert.Empty(box.children);
        Assert.Equal(Vector3.Zero, box.bounds.Size);
    }

    /// <summary>
    /// Sizes of 0 add nothing to the sum, leaving steps of 4: 0, -4, -8.
    /// </summary>
    [Fact]
    public void Zero_size_children_stack_on_the_gap_alone()
    {
        var box = Box<UILayoutBox>();
        box.gap = 4;
        var items = new[] { Item(box, "A", 0, 0), Item(box, "B", 10, 0), Item(box, "C", 0, 0) };
        box.Layout();
        AssertNear([0f, -4f, -8f], Ys(items));
    }

    [Fact]
    public void A_layout_request_runs_in_the_late_hook_and_the_box_then_sleeps()
    {
        var box = Box<UILayoutBox>();
        var finished = 0;
        box.onFinished = () => finished++;
        var a = Item(box, "A", 10, 30);
        var b = Item(box, "B", 10, 30, new(0, 500));

        // No layout was requested, so this frame places nothing and just puts the box to sleep.
        mWorld.Frames(1);
        Assert.False(box.Enabled);
        Assert.Equal(0, finished);
        Assert.Equal(500f, b.LocalPosition.Y);

        // Setting the flag wakes the box but moves nothing yet; B stays at 500 until the next
        // frame's late hook.
        box.layoutNow = true;
        Assert.True(box.Enabled);
        Assert.Equal(500f, b.LocalPosition.Y);
        mWorld.Frames(1);
        Assert.Equal(1, finished);
        Assert.Equal(-30f, b.LocalPosition.Y, Near);
        Assert.False(box.Enabled);

        // Writing false must not count as a request: three more frames leave the finish count at
        // 1.
        box.layoutNow = false;
        mWorld.Frames(3);
        Assert.Equal(1, finished);
        Assert.Equal(0f, a.LocalPosition.Y);
    }

    [Fact]
    public void The_bounds_are_measured_once_per_layout()
    {
        var box = Box<UILayoutBox>();
        Item(box, "A", 50, 100);
        var b = Item(box, "B", 80, 40);
        box.Layout();
        // With no gap the height is 100 + 40 = 140, and the width is the wider child's 80.
        Assert.Equal(140f, box.bounds.Size.Y, Near);
        Assert.Equal(80f, box.bounds.Size.X, Near);

        // The new height stays unseen until Layout measures again, giving 100 + 400 = 500.
        b.SceneObject.GetComponentInChildren<Widget>()!.Height = 400;
        Assert.Equal(140f, box.bounds.Size.Y, Near);
        box.Layout();
        Assert.Equal(500f, box.bounds.Size.Y, Near);
    }

    /// <summary>
    /// The children are still placed (B goes from 70 to 0), but the first layout clears autoSize
    /// and does not call onFinished. The second layout runs with the flag off and finishes
    /// normally.
    /// </summary>
    [Fact]
    public void Auto_size_without_an_auto_size_above_switches_off_for_good_and_skips_the_finish()
    {
        var box = Box<UILayoutBox>();
        box.autoSize = true;
        var finished = 0;
        box.onFinished = () => finished++;
        var b = Item(box, "B", 10, 10, new(0, 70));
        Item(box, "A", 10, 10);
        box.Layout();

        Assert.False(box.autoSize);
        Assert.Equal(0, finished);
        Assert.Equal(0f, b.LocalPosition.Y);
        box.Layout();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Auto_size_resizes_the_background_above_at_once_after_the_layout()
    {
        var panel = UiFactory.AddWidget<Sprite>(mWorld.Root!.Transform, "Background", 300, 10, 0);
        var auto = panel.SceneObject.AddComponent<UIAutoSize>();
        // The fraction is there to show truncation: 160 + 20.9 = 180.9 becomes 180, where rounding
        // would give 181.
        auto.gap = 20.9f;
        var box = UiFactory.AddChild(panel.Transform, "Box").AddComponent<UILayoutBox>();
        auto.baseTransform = box.Transform;
        box.autoSize = true;
        box.gap = 10;
        var heightAtFinish = 0;
        // Captures the height inside the callback, which proves that the background is resized
        // before onFinished runs.
        box.onFinished = () => heightAtFinish = panel.Height;
        Item(box, "A", 10, 100);
        Item(box, "B", 10, 50);
        box.Layout();

        // 100 + 10 + 50 measured, plus the gap, truncated
        Assert.Equal(180, panel.Height);
        Assert.Equal(180, heightAtFinish);
        Assert.True(box.autoSize);
        Assert.False(auto.Enabled);
    }

    [Fact]
    public void A_render_box_stacks_by_the_sizes_the_renderers_state()
    {
        var box = Box<UIRenderLayoutBox>();
        box.gap = 5;
        var items = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            // The widget height of 999 is a decoy; if it were measured, the second child would
            // land far below -45.
            items[i] = Item(box, "R" + i, 10, 999);
            items[i].SceneObject.AddComponent<UIActualSizeItemRenderer>().ActualHeight = 40 * (i + 1);
        }
        // The stated height is scaled too: 80 * 0.5 = 40, so the positions are 0, -(40 + 5) = -45
        // and -45 - (40 + 5) = -90.
        items[1].LocalScale = new Vector3(1f, 0.5f, 1f);
        box.Layout();

        AssertNear([0f, -45f, -90f], Ys(items));
    }

    /// <summary>
    /// Plain goes to the start at 0 but has no renderer to state a width, so Second stays at -77.
    /// Third is placed from where Second actually is: -77 + 60 = -17.
    /// </summary>
    [Fact]
    public void A_render_box_child_after_one_without_a_renderer_keeps_its_position()
    {
        var box = Box<UIRenderLayoutBox>();
        box.style = UILayoutBox.Direction.Horizontal;
        var plain = Item(box, "Plain", 100, 10, new(300, 0));
        var second = Item(box, "Second", 10, 10, new(-77, 0));
        var third = Item(box, "Third", 10, 10);
        second.SceneObject.AddComponent<UIActualSizeItemRenderer>().ActualWidth = 60;
        box.Layout();

        Assert.Equal(0f, plain.LocalPosition.X);
        Assert.Equal(-77f, second.LocalPosition.X);
        Assert.Equal(-17f, third.LocalPosition.X, Near);
    }
}

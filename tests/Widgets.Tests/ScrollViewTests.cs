/*
 * Tests a scroll view as a clipped panel whose transform moves while its clip offset moves the
 * opposite way. Builder methods create a list of ten items and run a frame; the tests then move it
 * by pointer, wheel or MoveRelative and read the panel's local Y. Positive Y means scrolled down
 * towards later rows, and 0 shows the top. Spring-back, momentum and wheel gliding take time, so
 * those tests run many frames before checking the resting place.
 */
namespace Widgets.Tests;

public class ScrollViewTests
{
    /// <summary>A vertical list: view 300 high at the centre, content of ten 60-unit rows (600 high) from the view's top.</summary>
    private static (ScrollView Scroll, Panel Panel) List(TestUi ui, int rows = 10)
    {
        var obj = ui.Panel("List", 5);
        var panel = obj.GetComponent<Panel>()!;
        panel.Clipping = PanelClipping.Rectangle;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 300);
        var scroll = obj.AddComponent<ScrollView>();
        var bg = ui.Sprite(obj.Transform, "Hit", 200, 300, 0);
        UiFactory.AddCollider(bg.SceneObject);
        for (var i = 0; i < rows; i++)
        {
            // Row 0 is centred at 120 and spans 90 to 150, so its top meets the view's top. Row 9
            // is centred at -420 and ends at -450, which leaves 600 - 300 = 300 units to scroll.
            var row = ui.Sprite(obj.Transform, $"Row{i}", 200, 60, 1, new Vector2(0, 120 - i * 60));
            UiFactory.AddCollider(row.SceneObject);
            row.SceneObject.AddComponent<DragScrollView>();
        }
        ui.Frames();
        return (scroll, panel);
    }

    [Fact]
    public void Content_pulled_past_the_top_springs_back()
    {
        using var ui = new TestUi();
        var (scroll, panel) = List(ui);
        Assert.Equal(0f, scroll.ConstrainOffset.Length(), 3);

        // drag downwards: content moves down and leaves a gap at the top
        ui.Press(new Vector2(0, 0));
        for (var i = 1; i <= 5; i++) ui.MoveTo(new Vector2(0, -20 * i));
        var pulled = panel.Transform.LocalPosition.Y;
        Assert.InRange(pulled, -100f, -30f); // half speed past the edge
        // The clip offset mirrors the panel's movement. That keeps the visible window still on the
        // screen while the content slides under it; if only one of them changed, the window would
        // travel with the rows.
        Assert.Equal(-pulled, panel.ClipOffset.Y, 3);
        ui.Release();
        ui.Frames(90);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, panel.ClipOffset.Y, 1);
        Assert.Equal(0f, scroll.ConstrainOffset.Length(), 3);
    }

    [Fact]
    public void Released_inside_the_bounds_it_glides_on_and_stops_inside()
    {
        using var ui = new TestUi();
        var (scroll, panel) = List(ui);
        ui.Press(new Vector2(0, -100));
        for (var i = 1; i <= 4; i++) ui.MoveTo(new Vector2(0, -100 + 25 * i));
        ui.Release();
        var atRelease = panel.Transform.LocalPosition.Y;
        // A few frames are enough to see the glide. The 240 that follow let momentum run out to
        // exactly zero, so the final position is a resting one.
        ui.Frames(3);
        Assert.True(panel.Transform.LocalPosition.Y > atRelease, "momentum keeps moving the content");
        ui.Frames(240);
        var y = panel.Transform.LocalPosition.Y;
        Assert.Equal(Vector3.Zero, scroll.CurrentMomentum);
        Assert.InRange(y, 0f, 300.01f); // never past the bottom: 600 content in a 300 view
    }

    [Fact]
    public void Flung_past_the_bottom_it_comes_back_to_the_last_row()
    {
        using var ui = new TestUi();
        var (scroll, panel) = List(ui);
        scroll.MoveRelative(new Vector3(0, 450, 0));
        // MoveRelative does not stop at the edge: 450 is 150 past the limit of 300.
        // ConstrainOffset is the correction to add, hence the negative sign.
        Assert.Equal(-150f, scroll.ConstrainOffset.Y, 2);
        // A non-instant restriction only starts the movement back, and the frames after it carry
        // it out.
        scroll.RestrictWithinBounds(instant: false);
        ui.Frames(90);
        Assert.Equal(300f, panel.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Clip_moves_are_announced_and_bounds_stay_until_marked_stale()
    {
        using var ui = new TestUi();
        var (scroll, panel) = List(ui);
        var moves = 0;
        panel.OnClipMove = _ => moves++;
        scroll.MoveRelative(new Vector3(0, 10, 0));
        Assert.Equal(1, moves);
        // Reading Bounds here fills the cached value. The sprite added next therefore does not
        // change it, and code that adds or removes content has to call InvalidateBounds itself.
        var before = scroll.Bounds;
        Assert.Equal(600f, before.Size.Y, 2);
        ui.Sprite(panel.Transform, "Extra", 200, 60, 1, new Vector2(0, -480));
        Assert.Equal(before, scroll.Bounds);
        Assert.False(scroll.IsBoundsStale);
        scroll.InvalidateBounds();
        Assert.True(scroll.IsBoundsStale);
        // The extra row is centred at -480 and spans -510 to -450, directly below the last one, so
        // the fresh measurement grows from 600 to 660. The stale mark leads to a new measurement
        // when Bounds is read.
        Assert.Equal(660f, scroll.Bounds.Size.Y, 2);
    }

    [Fact]
    public void Reset_shows_the_content_from_the_top()
    {
        using var ui = new TestUi();
        var (scroll, panel) = List(ui);
        scroll.MoveRelative(new Vector3(0, 200, 0));
        scroll.ResetPosition();
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 2);
        var corners = panel.WorldCorners;
        var top = ui.Root.Transform.InverseTransformPoint(corners[1]);
        // After the reset the window's top edge is at 300 / 2 = 150 in root units, where it
        // started, so panel position and clip offset have both gone back.
        Assert.Equal(150f, top.Y, 2);
        Assert.Equal(new Vector2(200, 300), panel.ViewSize);
    }

    [Fact]
    public void Horizontal_scroll_views_ignore_vertical_drags()
    {
        using var ui = new TestUi();
        var (scroll, panel) = List(ui);
        scroll.Movement = ScrollMovement.Horizontal;
        ui.Drag(new Vector2(0, 0), new Vector2(0, 100));
        // The extra frames would reveal momentum left by the drag, not just movement during it.
        ui.Frames(30);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
    }

    [Fact]
    public void Wheel_turns_glide_the_content_and_stay_inside()
    {
        using var ui = new TestUi();
        var (_, panel) = List(ui);
        // The wheel acts on what lies under the pointer, so the pointer is placed over the list
        // first.
        ui.MoveTo(Vector2.Zero);
        ui.World.Input.AddScroll(-1f); // towards the user: show what is below
        ui.Frames(120);
        var y = panel.Transform.LocalPosition.Y;
        Assert.InRange(y, 1f, 300.01f);
        // Five steps back are more than the single step down, so the content would pass the top if
        // the scroll view did not bring it to rest at 0.
        ui.World.Input.AddScroll(5f);
        ui.Frames(120);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 1);
    }
}

/// <summary>
/// Checks that the wheel and drags reach the list by the pointer being inside its view, even where
/// no collider or forwarding component passes them on. Unlike the list above, this one has gaps
/// that hit nothing, and its buttons can be built without DragScrollView.
/// </summary>
public class ScrollViewPointerRoutingTests
{
    /// <summary>
    /// A clipped vertical list 300 high with ten 40-unit items 60 apart (20-unit gaps between them) and no collider
    /// behind them; the items are buttons that may or may not forward to the list.
    /// </summary>
    private static Panel Grid(TestUi ui, bool forward)
    {
        var obj = ui.Panel("List", 5);
        var panel = obj.GetComponent<Panel>()!;
        panel.Clipping = PanelClipping.Rectangle;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 300);
        obj.AddComponent<ScrollView>();
        for (var i = 0; i < 10; i++)
        {
            // Item 0 spans 100 to 140 and item 1 spans 40 to 80, so y = 90 falls between them and
            // y = 120 on the first. The content reaches down to -440, well past the view's bottom
            // at -150, so there is room to scroll.
            var item = ui.Sprite(obj.Transform, $"Item{i}", 200, 40, 1, new Vector2(0, 120 - i * 60));
            UiFactory.AddCollider(item.SceneObject);
            item.SceneObject.AddComponent<Button>();
            if (forward) item.SceneObject.AddComponent<DragScrollView>();
        }
        ui.Frames();
        return panel;
    }

    [Theory]
    [InlineData(true, 90f)]    // over the gap between the first two items
    [InlineData(false, 120f)]  // over an item that does not forward the wheel
    [InlineData(true, 120f)]   // over an item that forwards it
    public void The_wheel_scrolls_the_list_wherever_the_pointer_is_on_it(bool forward, float y)
    {
        using var ui = new TestUi();
        var panel = Grid(ui, forward);
        ui.MoveTo(new Vector2(0, y));
        ui.World.Input.AddScroll(-1f);
        ui.Frames(30);
        Assert.True(panel.Transform.LocalPosition.Y > 20f, $"the list did not scroll: {panel.Transform.LocalPosition.Y}");
    }

    [Fact]
    public void A_drag_that_starts_between_two_items_scrolls_the_list()
    {
        using var ui = new TestUi();
        var panel = Grid(ui, forward: false);
        // The start at -30 lies between item 2, which ends at -20, and item 3, which begins at
        // -40. The pointer then travels 120 units up, and the list has to follow for more than 40
        // of them.
        ui.Drag(new Vector2(0, -30), new Vector2(0, 90));
        Assert.True(panel.Transform.LocalPosition.Y > 40f, $"the list did not follow: {panel.Transform.LocalPosition.Y}");
    }

    [Fact]
    public void Outside_the_list_the_wheel_goes_nowhere_near_it()
    {
        using var ui = new TestUi();
        var panel = Grid(ui, forward: true);
        // The view is 200 wide and centred, so it ends at x = 100. At 400 the pointer is well
        // outside, and even with forwarding items the list must stay where it is.
        ui.MoveTo(new Vector2(400, 0));
        ui.World.Input.AddScroll(-1f);
        ui.Frames(30);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 3);
    }
}

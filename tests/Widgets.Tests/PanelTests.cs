/*
 * Covers panel ownership and clipping, plus label alignment, tween looping and the hand-over
 * between dragging an item and scrolling its list. Most tests build a small tree in a TestUi and
 * run frames, because a widget's owning panel, the draw calls and the glyph geometry are checked
 * after an update. Region and tween checks need no frame: they read values straight after setting
 * properties or calling Advance.
 */
namespace Widgets.Tests;

public class PanelTests
{
    [Fact]
    public void Widgets_follow_their_object_into_another_panel()
    {
        using var ui = new TestUi();
        var a = ui.Panel("A", 1);
        var b = ui.Panel("B", 2);
        var holder = UiFactory.AddChild(a.Transform, "Holder");
        var s = ui.Sprite(holder.Transform, "S", 10, 10, 0);
        ui.Frames();
        Assert.Same(a.GetComponent<Panel>(), s.Panel);

        // Only the holder moves; the sprite below it must find its new panel by the next frame.
        // The old panel must drop it from its list as well, or it would be drawn twice, which the
        // single draw call rules out.
        holder.Transform.SetParent(b.Transform, keepWorldPose: false);
        ui.Frames();
        Assert.Same(b.GetComponent<Panel>(), s.Panel);
        Assert.Empty(a.GetComponent<Panel>()!.Widgets);
        Assert.Equal(1, ui.Device.LastFrameDrawCalls);

        // a panel added above a widget takes it over; removing it hands the widget back
        var inner = holder.AddComponent<Panel>();
        ui.Frames();
        Assert.Same(inner, s.Panel);
        inner.Enabled = false;
        ui.Frames();
        Assert.Same(b.GetComponent<Panel>(), s.Panel);

        holder.SetActive(false);
        ui.Frames();
        // A widget under an inactive object belongs to no panel, so code reading Panel has to
        // expect null.
        Assert.Null(s.Panel);
        Assert.Equal(0, ui.Device.LastFrameDrawCalls);
    }

    [Fact]
    public void Clip_region_corners_and_view_size_follow_the_clip_offset()
    {
        using var ui = new TestUi();
        var obj = ui.Panel("P", 1);
        obj.Transform.LocalPosition = new Vector3(100, 50, 0);
        var p = obj.GetComponent<Panel>()!;
        p.Clipping = PanelClipping.Rectangle;
        p.BaseClipRegion = new Vector4(10, 0, 200, 100);
        p.ClipOffset = new Vector2(0, -30);
        // The region holds centre x, centre y, width and height. The offset shifts the centre, 0 -
        // 30 = -30, and leaves the size alone, which is why ViewSize stays 200 by 100.
        Assert.Equal(new Vector4(10, -30, 200, 100), p.FinalClipRegion);
        Assert.Equal(new Vector2(200, 100), p.ViewSize);
        // Corners come back in world units, so they are converted to the root's layout units
        // before comparing. Index 0 is bottom-left, 1 top-left and 2 top-right: 100 + 10 + 100 =
        // 210 and 50 - 30 + 50 = 70.
        var corners = p.WorldCorners.Select(c => ui.Root.Transform.InverseTransformPoint(c)).ToArray();
        Assert.Equal(10f, corners[0].X, 3);   // bottom-left: 100 + 10 - 100
        Assert.Equal(-30f, corners[0].Y, 3);  // 50 - 30 - 50
        Assert.Equal(210f, corners[2].X, 3);  // top-right
        Assert.Equal(70f, corners[2].Y, 3);
        Assert.Equal(corners[0].X, corners[1].X, 3);
        Assert.Equal(corners[2].Y, corners[1].Y, 3);

        // without clipping the panel shows the whole screen
        var free = ui.Panel("Free", 2).GetComponent<Panel>()!;
        Assert.Equal(1334f, free.ViewSize.X, 1);
        Assert.Equal(750f, free.ViewSize.Y, 1);
    }

    [Fact]
    public void Nested_clipping_intersects_the_scissors()
    {
        using var ui = new TestUi();
        var outer = ui.Panel("Outer", 1);
        var o = outer.GetComponent<Panel>()!;
        o.Clipping = PanelClipping.Rectangle;
        o.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var inner = ui.Panel("Inner", 2, outer.Transform);
        var i = inner.GetComponent<Panel>()!;
        i.Clipping = PanelClipping.Rectangle;
        i.BaseClipRegion = new Vector4(100, 0, 200, 50);
        // The sprite is larger than both regions, so what limits the drawing is the scissor alone.
        // The overlap is x 667 to 767 and y 350 to 400, which gives the 100 by 50 rectangle below.
        ui.Sprite(inner.Transform, "S", 400, 400, 0);
        ui.Frames();
        var draw = Assert.Single(ui.Device.LastFrameGeometry);
        // outer: x 567..767, y 275..475; inner: x 667..867, y 350..400
        Assert.Equal(new Engine.Rendering.PixelRect(667, 350, 100, 50), draw.Scissor);
    }

    [Fact]
    public void Labels_align_by_pivot_or_by_their_alignment()
    {
        using var ui = new TestUi();
        var label = UiFactory.AddLabel(ui.Root.Transform, "L", "ab", 20, 0, width: 200);
        // No alignment is set yet, so the text follows the pivot. With a left pivot the label runs
        // from x = 0 to 200 in its own space, which puts the first glyph near 0, right-aligned
        // text near 200 and the middle of centred text near 100.
        label.Pivot = Pivot.Left;
        ui.Frames();
        Assert.InRange(label.Geometry.QuadRect(0).Min.X, -2f, 2f); // glyph bitmaps keep a 1-pixel margin
        label.Alignment = TextAlignment.Right;
        ui.Frames();
        var lastRight = label.Geometry.QuadRect(label.Geometry.QuadCount - 1).Max.X;
        Assert.InRange(lastRight, 190f, 201f);
        label.Alignment = TextAlignment.Center;
        ui.Frames();
        var first = label.Geometry.QuadRect(0).Min.X;
        var last = label.Geometry.QuadRect(label.Geometry.QuadCount - 1).Max.X;
        Assert.InRange((first + last) / 2f, 95f, 105f);

        label.Text = "a\nb";
        label.SpacingY = 10;
        ui.Frames();
        var lineOne = label.Geometry.QuadRect(0).Max.Y;
        var lineTwo = label.Geometry.QuadRect(1).Max.Y;
        // The distance between lines is the line height plus SpacingY. For size 20 and spacing 10
        // the accepted range is 30 to 42, wide enough for different font metrics.
        Assert.InRange(lineOne - lineTwo, 20f + 10f, 20f * 1.6f + 10f);
    }

    [Fact]
    public void Looping_tweens_wrap_and_do_not_finish()
    {
        using var ui = new TestUi();
        var obj = UiFactory.AddChild(ui.Root.Transform, "Loop");
        var t = TweenPosition.Begin(obj, 1f, new Vector3(10, 0, 0));
        t.Style = TweenStyle.Loop;
        var finished = 0;
        t.AddOnFinished(() => finished++);
        // 1.25 seconds into a 1-second loop is a quarter of the second round, so x is 10 * 0.25 =
        // 2.5. Crossing the end neither disables the tween nor calls the finished handler.
        t.Advance(1.25f);
        Assert.Equal(2.5f, obj.Transform.LocalPosition.X, 3);
        Assert.True(t.Enabled);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Dragged_items_stop_forwarding_to_their_scroll_view_until_released()
    {
        using var ui = new TestUi();
        var list = ui.Panel("List", 1);
        var panel = list.GetComponent<Panel>()!;
        panel.Clipping = PanelClipping.Rectangle;
        panel.BaseClipRegion = new Vector4(0, 0, 600, 400);
        var scroll = list.AddComponent<ScrollView>();
        // Without restriction and drag effect, the scroll view adds no spring-back or glide, so a
        // movement of the list would come from the drag itself.
        scroll.RestrictWithinPanel = false;
        scroll.DragEffect = DragEffect.None;
        var card = ui.Sprite(list.Transform, "Card", 80, 80, 1);
        UiFactory.AddCollider(card.SceneObject);
        var forward = card.SceneObject.AddComponent<DragScrollView>();
        card.SceneObject.AddComponent<DragDropItem>();
        ui.Frames();
        ui.Press(Vector2.Zero);
        ui.MoveTo(new Vector2(0, 30));
        // The card carries both a forwarder and a drag item. Once the item is picked up the
        // forwarder is disabled, otherwise one gesture would move the card and the list together;
        // the release enables it again.
        Assert.False(forward.Enabled);
        Assert.False(scroll.IsDragging);
        ui.MoveTo(new Vector2(0, 90));
        ui.Release();
        Assert.True(forward.Enabled);
        Assert.Equal(90f, card.Transform.LocalPosition.Y, 1);
        // The first move was 30 units, so a limit of 31 lets the list follow until the pick-up but
        // not through the remaining 60.
        Assert.True(MathF.Abs(panel.Transform.LocalPosition.Y) < 31f, "the list moved at most until the pick-up");
    }
}

/*
 * Exercises how a pointer position turns into a hit object and then into press, click, drag and
 * toggle events. The tests place box colliders at layout positions, run a frame so that panels and
 * widgets settle, then either raycast through the camera or simulate the pointer through TestUi.
 * Layout points go through ui.Pixel wherever the camera or the input expects screen pixels. The
 * later tests watch the same path from the receiving side, through Button, EventListener and
 * Toggle.
 */
namespace Widgets.Tests;

public class HitTestTests
{
    /// <summary>
    /// Builds a hittable square: a sprite centred at the given point with a collider added to its
    /// object. With the default size of 100 it reaches 50 units to each side, which the click and
    /// clip positions below rely on.
    /// </summary>
    private static SceneObject Box(TestUi ui, Transform parent, string name, int depth, Vector2 at = default, int size = 100)
    {
        var s = ui.Sprite(parent, name, size, size, depth, at);
        UiFactory.AddCollider(s.SceneObject);
        return s.SceneObject;
    }

    [Fact]
    public void Topmost_collider_wins_by_panel_depth_then_widget_depth_then_order()
    {
        using var ui = new TestUi();
        var low = ui.Panel("Low", 1);
        var high = ui.Panel("High", 2);
        Box(ui, low.Transform, "DeepInLowPanel", 50);
        var inHigh = Box(ui, high.Transform, "ShallowInHighPanel", 0);
        ui.Frames();
        // The box in the high panel wins with widget depth 0 against 50, because panel depth is
        // compared before widget depth.
        Assert.Equal(inHigh, ui.Camera.Raycast(ui.Pixel(Vector2.Zero)));

        var deeper = Box(ui, high.Transform, "DeeperInHighPanel", 5);
        Assert.Equal(deeper, ui.Camera.Raycast(ui.Pixel(Vector2.Zero)));

        var sameDepthLater = Box(ui, high.Transform, "SameDepthLater", 5);
        // Depth is tied at 5 here, so the box added later to the same panel wins.
        Assert.Equal(sameDepthLater, ui.Camera.Raycast(ui.Pixel(Vector2.Zero)));

        // raising the low panel above the other changes the winner
        low.GetComponent<Panel>()!.Depth = 3;
        ui.Frames();
        Assert.Equal("DeepInLowPanel", ui.Camera.Raycast(ui.Pixel(Vector2.Zero))?.Name);
    }

    [Fact]
    public void Sorting_order_ranks_above_depth()
    {
        using var ui = new TestUi();
        var a = ui.Panel("A", 100);
        var b = ui.Panel("B", 0);
        // A sorting order of 1 must beat the depth gap of 100 against 0. The panel list confirms
        // the same ranking from back to front, with B last although its depth is lower than A's.
        b.GetComponent<Panel>()!.SortingOrder = 1;
        Box(ui, a.Transform, "InA", 0);
        Box(ui, b.Transform, "InB", 0);
        ui.Frames();
        Assert.Equal("InB", ui.Camera.Raycast(ui.Pixel(Vector2.Zero))?.Name);
        Assert.Equal(["UI Root", "A", "B"], ui.System.Panels.Select(p => p.SceneObject.Name));
    }

    [Fact]
    public void Misses_outside_disabled_and_clipped_colliders()
    {
        using var ui = new TestUi();
        var clip = ui.Panel("Clip", 1);
        var panel = clip.GetComponent<Panel>()!;
        panel.Clipping = PanelClipping.Rectangle;
        // The region is centre x, centre y, width, height, so it spans -50 to 50 on both axes. The
        // point (40, 40) is inside it, while the box centred at x = 200 has a collider there but
        // is clipped away. At x = 400 there is no collider to hit.
        panel.BaseClipRegion = new Vector4(0, 0, 100, 100);
        var inside = Box(ui, clip.Transform, "Inside", 0);
        Box(ui, clip.Transform, "Outside", 0, new Vector2(200, 0));
        ui.Frames();
        Assert.Equal(inside, ui.Camera.Raycast(ui.Pixel(new Vector2(40, 40))));
        Assert.Null(ui.Camera.Raycast(ui.Pixel(new Vector2(200, 0))));
        Assert.Null(ui.Camera.Raycast(ui.Pixel(new Vector2(400, 0))));
        // The raycast respects the change at once; no frame runs between disabling the collider
        // and the next check.
        inside.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Null(ui.Camera.Raycast(ui.Pixel(Vector2.Zero)));
    }

    [Fact]
    public void Clicks_reach_the_button_and_drags_do_not_click()
    {
        using var ui = new TestUi();
        var obj = Box(ui, ui.Root.Transform, "Button", 1);
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        Button? current = null;
        // Button.Current is only meaningful during the callback, so it is captured here. The test
        // then expects the captured value to be the button and the static one to be null again
        // after the click.
        button.Clicked += b => { clicks++; current = Button.Current; };
        var events = new List<string>();
        var listener = EventListener.Get(obj);
        listener.OnPress = (_, down) => events.Add(down ? "press" : "release");
        listener.OnClick = _ => events.Add("click");
        listener.OnDragStart = _ => events.Add("drag-start");
        listener.OnDragEnd = _ => events.Add("drag-end");
        ui.Frames();

        ui.Click(new Vector2(10, 10));
        Assert.Equal(1, clicks);
        Assert.Same(button, current);
        Assert.Null(Button.Current);
        Assert.Equal(["press", "release", "click"], events);

        events.Clear();
        // Both ends lie on the button, which spans -50 to 50, so it is the drag and not leaving
        // the button that cancels the click. The release is reported before the drag end, and
        // handlers that clean up after a drag can count on that order.
        ui.Drag(new Vector2(-40, 0), new Vector2(40, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(["press", "drag-start", "release", "drag-end"], events);

        // released elsewhere: no click
        ui.Press(Vector2.Zero);
        // The pointer is moved straight in the input state, off the button, so that the release
        // happens over a different place than the press.
        ui.World.Input.SetPointer(ui.Pixel(new Vector2(300, 300)));
        ui.Release();
        Assert.Equal(1, clicks);

        button.IsEnabled = false;
        ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        using var ui = new TestUi();
        var toggles = new List<Toggle>();
        var marks = new List<Widget>();
        for (var i = 0; i < 3; i++)
        {
            var obj = Box(ui, ui.Root.Transform, $"T{i}", 1, new Vector2(i * 150 - 150, 0));
            var t = obj.AddComponent<Toggle>();
            t.Group = 7;
            t.StartsActive = i == 0;
            // a mark beside the box, not below it: only the list fades it
            var mark = ui.Sprite(ui.Root.Transform, $"M{i}", 10, 10, 2, new Vector2(i * 150 - 150, 80));
            t.ShownWhenOn.Add(mark);
            marks.Add(mark);
            toggles.Add(t);
        }
        var changes = new List<string>();
        // Subscribing before the first frame shows that applying StartsActive raises no Changed
        // event: after the click the list holds only T0 and T2. The option being switched off
        // reports before the one being switched on, and T1, which stays off, reports nothing.
        foreach (var t in toggles) t.Changed += x => changes.Add($"{x.SceneObject.Name}={x.Value}");
        ui.Frames();
        Assert.Equal([true, false, false], toggles.Select(t => t.Value));
        Assert.Equal([1f, 0f, 0f], marks.Select(m => m.Alpha));

        ui.Click(new Vector2(150, 0));
        Assert.Equal([false, false, true], toggles.Select(t => t.Value));
        Assert.Equal(["T0=False", "T2=True"], changes);
        Assert.Equal([0f, 0f, 1f], marks.Select(m => m.Alpha));
        Assert.Same(toggles[2], Toggle.GetActiveToggle(ui.World, 7));

        // clicking the option that is on keeps it on
        ui.Click(new Vector2(150, 0));
        Assert.True(toggles[2].Value);
    }
}

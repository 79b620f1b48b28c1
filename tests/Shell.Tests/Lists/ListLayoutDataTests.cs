/*
 * Checks how the list layouts react when their data, template or handler changes. Open builds a
 * scene with a scroll view, adds a list, gives it a collection and steps two frames; tests then
 * edit that collection and compare the recycled child objects with the items. The view is 500
 * units high and cells are 100, so a vertical list keeps seven objects however many items there
 * are. DebugLog is static, so it is cleared before and after each test.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Tests.Lists;

/// <summary>Provider changes, the render map, duplicates, templates and handlers of the list layouts.</summary>
public sealed class ListLayoutDataTests : IDisposable
{
    private ListScene? mScene;

    public ListLayoutDataTests() => DebugLog.Clear();

    public void Dispose()
    {
        mScene?.Dispose();
        DebugLog.Clear();
    }

    private UIListLayout Open(string variant = "Vertical", int count = 0, int limit = 2)
    {
        // A test may open twice; the earlier scene is disposed first, and Scene then refers to the
        // new one.
        mScene?.Dispose();
        mScene = new ListScene(horizontal: ListScene.ScrollsAlongX(variant));
        var list = mScene.Add(variant, limit);
        list.DataProvider = ListScene.Items(count);
        // The frames let the list start and lay out before a test looks at its children.
        mScene.Frames(2);
        return list;
    }

    private ListScene Scene => mScene!;

    /// <summary>Counts the commits of each renderer from now on.</summary>
    private static int[] CountCommits(UIListLayout list)
    {
        var counts = new int[list.Children.Count];
        for (var i = 0; i < counts.Length; i++)
        {
            // A for loop shares one variable among its closures, so without this copy every
            // handler would index with the final value of i, one past the end of the array.
            var index = i;
            ListScene.R(list, i).onValidate += () => counts[index]++;
        }
        return counts;
    }

    /// <summary>The view's edges along the scroll axis, as distances from the content's first line.</summary>
    private (float Start, float End) ViewSpan(UIListLayout list, string variant)
    {
        // Corners 0 and 2 are opposite, lower left and upper right, and y grows upwards. A
        // vertical view at the start has a.Y = -500 and b.Y = 0, which negated and swapped gives
        // (0, 500).
        var corners = Scene.Scroll.Panel.WorldCorners;
        var a = list.Transform.InverseTransformPoint(corners[0]);
        var b = list.Transform.InverseTransformPoint(corners[2]);
        return ListScene.ScrollsAlongX(variant) ? (a.X, b.X) : (-b.Y, -a.Y);
    }

    [Fact]
    public void Adding_items_keeps_the_scroll_position_grows_the_content_and_shows_the_new_ones()
    {
        var list = Open(count: 20);
        Scene.ScrollBy("Vertical", 110);
        var offset = Scene.Scroll.Panel.ClipOffset;
        var items = (ListCollection)list.DataProvider!;

        items.Add("item20");
        Assert.Equal(offset, Scene.Scroll.Panel.ClipOffset);
        // 21 items of 100 units each; the content grows at its far end, which is why the offset
        // can stay as it was.
        Assert.Equal(2100, ListScene.BoundsWidget(list).Height);
        Scene.AssertViewShows(list, "Vertical", 1, items);

        var few = Open(count: 3);
        ((ListCollection)few.DataProvider!).Add("item3");
        // With three items, four of the seven objects are idle; the new item wakes the first of
        // them and leaves the next one inactive.
        Assert.True(few.Children[3].SceneObject.ActiveSelf);
        Assert.Equal("item3", ListScene.R(few, 3).Data);
        Assert.False(few.Children[4].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Removing_the_last_item_at_the_end_moves_objects_past_it_back_a_window_and_the_view_springs_back()
    {
        var list = Open(count: 8);
        Scene.Scroll.SetDragAmount(0, 1);
        // Eight items need one more cell than the seven objects cover, so at the end object 0 has
        // moved a whole window of 700 units ahead and shows item7.
        Assert.Equal(new Vector3(0, -700, 0), list.Children[0].LocalPosition);
        var items = (ListCollection)list.DataProvider!;

        items.Remove("item7");
        // Its cell no longer has an item, so it returns by 700 to cell 0. This happens within the
        // Remove call, before any frame is stepped.
        Assert.Equal(new Vector3(0, 0, 0), list.Children[0].LocalPosition);
        Assert.Equal("item0", ListScene.R(list, 0).Data);
        Assert.True(Scene.Scroll.SceneObject.GetComponent<SpringPanel>()!.Enabled);

        Scene.Frames(120);
        // The view ended at 800 and the content now ends at 700; the spring needs frames to close
        // that gap.
        Assert.Equal(700f, ViewSpan(list, "Vertical").End, 0.5f);
        Scene.AssertViewShows(list, "Vertical", 1, items);
    }

    public static TheoryData<string, int, int, bool> Removals => new()
    {
        { "Vertical", 30, 29, true },
        { "Vertical", 30, 0, false },
        { "Horizontal", 30, 29, true },
        { "Tiled", 31, 30, true },
        { "Tiled", 30, 29, true },
        { "VerticalTiled", 30, 3, false },
        { "HorizontalTiled", 31, 30, true },
        { "HorizontalTiled", 30, 0, true },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void After_a_removal_the_view_settles_showing_the_right_items(string variant, int count, int removed, bool atEnd)
    {
        var list = Open(variant, count);
        // Both axes are set to the end, so one call serves vertical and horizontal variants.
        if (atEnd) Scene.Scroll.SetDragAmount(1, 1);
        else Scene.ScrollBy(variant, 150);
        var items = (ListCollection)list.DataProvider!;

        items.RemoveAt(removed);
        Scene.Frames(120);
        Scene.AssertViewShows(list, variant, 2, items);
        var (start, end) = ViewSpan(list, variant);
        // Counts lines, not items: in a grid of two, 31 items less one go from 16 lines to 15,
        // while 30 less one still need 15, the last half filled.
        var length = 100f * MathF.Ceiling(items.Count / (variant is "Vertical" or "Horizontal" ? 1f : 2f));
        Assert.InRange(start, -0.5f, length);
        Assert.InRange(end, 0f, length + 0.5f);
    }

    [Fact]
    public void After_a_removal_an_update_still_re_commits_exactly_the_renderer_showing_the_item()
    {
        var list = Open(count: 20);
        var items = (ListCollection)list.DataProvider!;
        items.RemoveAt(0);
        Assert.Equal(["item1", "item2", "item3"], Enumerable.Range(0, 3).Select(i => ListScene.R(list, i).Data));

        // Counting starts after the removal, so the commits the removal caused are left out.
        var commits = CountCommits(list);
        for (var i = 1; i <= 7; i++) items.UpdateItem("item" + i);
        // Seven objects show item1 to item7, so item12 has no renderer and must not cause a
        // commit.
        items.UpdateItem("item12");
        Assert.Equal([1, 1, 1, 1, 1, 1, 1], commits);
    }

    [Fact]
    public void Clearing_the_provider_deactivates_every_object_and_keeps_their_data_and_places()
    {
        var list = Open(count: 5);
        ((ListCollection)list.DataProvider!).Clear();
        // The objects are switched off but kept, ready to be reused when items arrive.
        Assert.All(list.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal("item2", ListScene.R(list, 2).Data);
        Assert.Equal(new Vector3(0, -200, 0), list.Children[2].LocalPosition);
    }

    [Fact]
    public void Setting_the_same_provider_again_lays_out_from_item_0_and_a_replaced_provider_is_no_longer_heard()
    {
        var list = Open(count: 20);
        var items = (ListCollection)list.DataProvider!;
        Scene.ScrollBy("Vertical", 250);
        Assert.NotEqual(Vector3.Zero, list.Children[0].LocalPosition);

        // Assigning the same instance is not skipped: it moves the scroll view back to the start
        // and lays out anew.
        list.DataProvider = items;
        Assert.Equal(Vector3.Zero, list.Children[0].LocalPosition);
        Assert.Equal(0f, ViewSpan(list, "Vertical").Start, 0.01f);
        items.Add("once");
        Assert.Equal(2100, ListScene.BoundsWidget(list).Height);

        list.DataProvider = ListScene.Items(2);
        var commits = CountCommits(list);
        // The old collection still changes after it was replaced; no renderer may commit and the
        // height must stay at two items.
        items.Add("not heard");
        items.RemoveAt(0);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0], commits);
        Assert.Equal(200, ListScene.BoundsWidget(list).Height);
    }

    [Fact]
    public void An_item_two_cells_would_show_is_logged_and_the_second_cell_keeps_its_data()
    {
        var items = new ListCollection { "a", "b", "a", "c" };
        // Opened empty, so the renderers hold no data yet and the third cell's null shows that it
        // was skipped, not overwritten.
        var list = Open();
        // Logging must be on before the provider is set, as the duplicate is reported during that
        // layout.
        Config.IsLog = true;
        list.DataProvider = items;

        Assert.Equal(["a", "b", null, "c"], Enumerable.Range(0, 4).Select(i => ListScene.R(list, i).Data));
        Assert.Contains("Duplicate data in data provider.", DebugLog.Snapshot());
    }

    [Fact]
    public void A_destroyed_list_stops_listening_to_its_provider_and_to_the_panel()
    {
        var list = Open(count: 3);
        var items = (ListCollection)list.DataProvider!;
        SceneObject.Destroy(list.SceneObject);
        // Destruction takes effect with a frame; after it, changes to the items and scrolling must
        // reach nothing and must not throw.
        Scene.Frames(1);
        items.Add("late");
        items.RemoveAt(0);
        Assert.Null(list.DataProvider);
        Assert.Null(Scene.Scroll.Panel.OnClipMove);
        Scene.ScrollBy("Vertical", 300);
    }

    [Fact]
    public void A_new_template_rebuilds_the_objects_and_lays_the_data_out_again()
    {
        var list = Open(count: 20);
        var old = list.Children.ToArray();
        var tall = SceneTemplate.Parse("Tall", """
            object Tall
              component Widget
                Pivot = TopLeft
                Width = 100
                Height = 250
              end
              component UIItemRenderer
              end
            end
            """, "Tall.prefab");

        ((UIListLayoutVertical)list).cellHeight = 250;
        // The cell height is set first because this assignment rebuilds at once. With cells of
        // 250, two fill the 500-unit view, and two spare lines make four objects.
        list.ItemRenderer = tall;
        Assert.All(old, o => Assert.False(o.SceneObject.ActiveSelf));
        Assert.Equal(4, list.Children.Count);
        Assert.Equal(["item0", "item1", "item2", "item3"], list.Children.Select(c => c.SceneObject.GetComponent<UIItemRenderer>()!.Data));
        Assert.Equal(new Vector3(0, -750, 0), list.Children[3].LocalPosition);
        // The old objects are inactive straight away but leave the parent with the next frame.
        // Four new ones and the bounds widget remain.
        Scene.Frames(1);
        Assert.Equal(5, list.Transform.ChildCount);

        var same = list.Children.ToArray();
        // Assigning the template already in use keeps the existing objects.
        list.ItemRenderer = tall;
        Assert.Equal(same, list.Children);
    }

    [Fact]
    public void The_event_handler_reaches_every_renderer_and_a_new_one_replaces_it()
    {
        var heard = new List<string>();
        var list = Open(count: 3);
        list.EventHandler = (t, d) => heard.Add("first " + t + " " + d);
        ListScene.R(list, 1).eventHandler!("Selected", "item1");

        list.EventHandler = (t, _) => heard.Add("second " + t);
        // No layout runs in between, so the new handler must reach renderers that already exist;
        // the render below must not bring the old one back.
        ListScene.R(list, 0).eventHandler!("Click", null);
        list.InvalidateRender();
        ListScene.R(list, 2).eventHandler!("Again", null);
        Assert.Equal(["first Selected item1", "second Click", "second Again"], heard);
    }

    [Fact]
    public void Without_a_template_no_objects_are_made_and_the_content_is_two_units_square()
    {
        // Built by hand instead of through Open, so that no template is set; storing the scene in
        // mScene still gets it disposed.
        var scene = mScene = new ListScene();
        var list = scene.Content.AddComponent<UIListLayoutTiled>();
        list.DataProvider = ListScene.Items(5);
        scene.Frames(2);

        Assert.Empty(list.Children);
        Assert.Equal(new Vector4(0, 0, 2, 2), list.CalculateBounds());
        Assert.Equal((2, 2), (ListScene.BoundsWidget(list).Width, ListScene.BoundsWidget(list).Height));
    }

    [Fact]
    public void Without_a_scroll_view_above_it_the_list_does_not_start_and_says_so()
    {
        var scene = mScene = new ListScene();
        Config.IsLog = true;
        // Placed beside the scroll view under the same parent, so a search up the hierarchy finds
        // none.
        var stray = UiFactory.AddChild(scene.Scroll.Transform.Parent!, "Stray");
        var list = stray.AddComponent<UIListLayoutVertical>();
        list.ItemRenderer = ListScene.Renderer;
        list.DataProvider = ListScene.Items(5);
        scene.Frames(2);

        Assert.Empty(list.Children);
        Assert.Equal(0, stray.Transform.ChildCount);
        Assert.Contains(DebugLog.Snapshot(), l => l.StartsWith("UIListLayoutVertical: no scroll view", StringComparison.Ordinal));
        // The missing scroll view is reported in the log and not as an error of the scene.
        Assert.Empty(scene.Errors);
    }
}

/*
 * Checks a scrolling list that shows many items with a small pool of renderers. The constructor
 * builds a clipped view 400 wide and 300 high with the list content inside; a test then assigns a
 * provider and steps two frames so that the renderers exist and hold their data. Items lie 100
 * apart, so item n belongs at y = -100 * n, and the pool here has seven renderers. Positions and
 * active flags react at once to provider changes and scrolling, while a renderer moved by
 * scrolling shows its new data after the next frame.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Shell.Core;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>The list content over a clipped list scroll view: counts, layout, recycling, the render map, animation, handlers.</summary>
public sealed class ListContentTests : IDisposable
{
    /// <summary>
    /// The smallest usable template: one object with just the renderer component.
    /// </summary>
    private static readonly SceneTemplate Renderer = SceneTemplate.Parse("Item", "object Item\n  component UIItemRenderer\n  end\nend\n", "Item.prefab");

    private readonly ScreenWorld mWorld = new();
    private readonly UIListScrollView mScroll;
    private readonly UIListContent mList;

    public ListContentTests()
    {
        var view = UiFactory.AddChild(mWorld.Root!.Transform, "List");
        mScroll = view.AddComponent<UIListScrollView>();
        mScroll.Panel.Clipping = PanelClipping.SoftClip;
        // Centre (0, 0), width 400, height 300. The pool size and the distances in the scrolling
        // tests depend on these numbers.
        mScroll.Panel.BaseClipRegion = new Vector4(0, 0, 400, 300);
        mList = UiFactory.AddChild(view.Transform, "Content").AddComponent<UIListContent>();
        mList.ItemRenderer = Renderer;
    }

    public void Dispose() => mWorld.Dispose();

    private static ListCollection Items(int count)
    {
        var list = new ListCollection();
        for (var i = 0; i < count; i++) list.Add("item" + i);
        return list;
    }

    private UIItemRenderer R(int child) => mList.Children[child].SceneObject.GetComponent<UIItemRenderer>()!;

    /// <summary>
    /// Counts commits from the moment of the call, so pending ones must be let through with a frame
    /// beforehand. The handlers keep writing to the returned array, which is why it can be read
    /// after later updates.
    /// </summary>
    private (int Commits, UIItemRenderer Renderer)[] CountCommits()
    {
        var counts = new (int, UIItemRenderer)[mList.Children.Count];
        for (var i = 0; i < counts.Length; i++)
        {
            // A for loop has one shared variable, so without this copy every handler would use the
            // final i and index past the end.
            var index = i;
            counts[i] = (0, R(i));
            R(i).onValidate += () => counts[index].Item1++;
        }
        return counts;
    }

    [Fact]
    public void Three_items_on_seven_renderers_activate_the_first_three_laid_out_from_the_top()
    {
        mList.DataProvider = Items(3);
        mWorld.Frames(2);

        Assert.Equal(7, mList.Children.Count);
        Assert.Equal([true, true, true, false, false, false, false], mList.Children.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal(["item0", "item1", "item2"], Enumerable.Range(0, 3).Select(i => R(i).Data));
        // Renderers without an item are laid out as well; being inactive is what hides them.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => new Vector3(0, -i * 100, 0)), mList.Children.Select(c => c.LocalPosition));
        Assert.Null(R(3).Data);
    }

    [Fact]
    public void Setting_the_same_provider_again_lays_the_list_out_again_from_item_0()
    {
        var items = Items(3);
        var validations = 0;
        mList.onValidate += () => validations++;
        mList.DataProvider = items;
        mWorld.Frames(2);
        // Moves a renderer out of place so that a skipped layout would show.
        mList.Children[0].LocalPosition = new Vector3(0, -900, 0);

        mList.DataProvider = items;
        // No frame lies between the assignment and this check, so the second validation happens
        // inside the setter even though the provider is the same object.
        Assert.Equal(2, validations);
        Assert.Equal(Vector3.Zero, mList.Children[0].LocalPosition);
    }

    /// <summary>
    /// Clearing just switches the renderers off. Code that looks at an inactive renderer therefore
    /// still finds the old item in Data.
    /// </summary>
    [Fact]
    public void Clearing_the_provider_deactivates_every_renderer_and_keeps_their_data_and_places()
    {
        var items = Items(3);
        mList.DataProvider = items;
        mWorld.Frames(2);
        items.Clear();

        Assert.All(mList.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal("item2", R(2).Data);
        Assert.Equal(new Vector3(0, -200, 0), mList.Children[2].LocalPosition);
    }

    [Fact]
    public void Adding_to_the_provider_re_lays_the_list_and_an_update_re_commits_only_its_renderer()
    {
        var items = Items(2);
        mList.DataProvider = items;
        mWorld.Frames(2);
        items.Add("item2");
        Assert.True(mList.Children[2].SceneObject.ActiveSelf);
        // Lets the new item's own commit pass before the counting starts.
        mWorld.Frames(1);

        var commits = CountCommits();
        items.UpdateItem("item1");
        // An item that no renderer shows is ignored without an error.
        items.UpdateItem("not shown");
        Assert.Equal([0, 1, 0], commits.Take(3).Select(c => c.Commits));
    }

    [Fact]
    public void Scrolling_moves_renderers_past_half_the_pool_to_the_far_end_and_rebinds_them()
    {
        var items = Items(20);
        mList.DataProvider = items;
        mWorld.Frames(2);
        // the reset shows the content from its top: the view centre sits half a view (150) below item 0
        Assert.Equal(-150f, mScroll.Panel.FinalClipRegion.Y, 0.01f);

        // The view centre goes from -150 to -460. Seven renderers span 700, so one more than 350
        // from the centre moves by 700: the first is 460 away and goes to -700, the second 360
        // away and goes to -800, the third 260 away and stays.
        mScroll.Panel.ShiftView(new Vector3(0, 310, 0));

        Assert.Equal(new Vector3(0, -700, 0), mList.Children[0].LocalPosition);
        Assert.Equal(new Vector3(0, -800, 0), mList.Children[1].LocalPosition);
        Assert.Equal(new Vector3(0, -200, 0), mList.Children[2].LocalPosition);
        mWorld.Frames(1);
        Assert.Equal(["item7", "item8", "item2"], Enumerable.Range(0, 3).Select(i => R(i).Data));

        var commits = CountCommits();
        // item0 has scrolled out and its renderer now holds item7, so this update must reach
        // nobody; item8 sits on the second renderer.
        items.UpdateItem("item0");
        items.UpdateItem("item8");
        Assert.Equal([0, 1, 0], commits.Take(3).Select(c => c.Commits));
    }

    /// <summary>
    /// The same scroll as with 20 items, but the last item is item7 at -700. The first renderer may
    /// take that place; the second would need -800, where there is no item, and stays at -100.
    /// </summary>
    [Fact]
    public void Scrolling_never_moves_renderers_past_the_last_item()
    {
        mList.DataProvider = Items(8);
        mWorld.Frames(2);
        mScroll.Panel.ShiftView(new Vector3(0, 310, 0));

        Assert.Equal(new Vector3(0, -700, 0), mList.Children[0].LocalPosition);
        Assert.Equal(new Vector3(0, -100, 0), mList.Children[1].LocalPosition);
    }

    [Fact]
    public void The_list_scroll_view_gets_the_bounds_of_every_item()
    {
        mList.DataProvider = Items(20);
        mWorld.Frames(2);
        // Twenty items of 100 reach from 0 down to -2000, so the centre is -1000, although the
        // pool covers far less.
        Assert.Equal(new Bounds(new Vector3(0, -1000, 0), new Vector3(400, 2000, 0)), mScroll.Bounds);
    }

    [Fact]
    public void Without_custom_bounds_the_list_scroll_view_measures_and_replaces_corners_when_asked()
    {
        var view = UiFactory.AddChild(mWorld.Root!.Transform, "Other");
        var scroll = view.AddComponent<UIListScrollView>();
        UiFactory.AddWidget<Widgets.Sprite>(view.Transform, "W", 200, 100, 1);
        // Custom bounds of zero size count as not set, so the 200 by 100 widget is measured
        // instead.
        scroll.CustomBounds = new Bounds(new Vector3(5, 5, 0), Vector3.Zero);
        Assert.Equal(new Vector3(200, 100, 0), Round(scroll.Bounds.Size));

        scroll.BoundsMax = new Vector3(300, 50, 0);
        // Asks for a new measurement, in which the given upper corner replaces the measured one
        // and the lower corner stays at (-100, -50).
        scroll.InvalidateBounds();
        Assert.Equal(new Vector3(300, 50, 0), Round(scroll.Bounds.Max));
        Assert.Equal(new Vector3(-100, -50, 0), Round(scroll.Bounds.Min));
    }

    /// <summary>
    /// Removes float noise from measured corners so that they can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    [Fact]
    public void The_slide_in_from_the_right_starts_off_screen_and_ends_in_place_one_after_another()
    {
        mList.DataProvider = Items(3);
        mWorld.Frames(2);
        mList.InvalidAnimateNow(1);

        // Type 1 changes just the x at the start; the row's own y of -200 is kept.
        Assert.Equal(new Vector3(Config.RealWidth, -200, 0), mList.Children[2].LocalPosition);
        // After 15 frames the first has arrived and the third is still on its way; 30 more are
        // enough for the third.
        mWorld.Frames(15);
        Assert.Equal(Vector3.Zero, mList.Children[0].LocalPosition);
        Assert.True(mList.Children[2].LocalPosition.X > 0f, "the third starts 0.2 s after the first");
        mWorld.Frames(30);
        Assert.Equal(new Vector3(0, -200, 0), mList.Children[2].LocalPosition);
    }

    [Fact]
    public void Cutting_the_slide_in_short_puts_every_renderer_in_place()
    {
        mList.DataProvider = Items(3);
        mWorld.Frames(2);
        // Type 2 comes in from below instead, starting one screen height down at x = 0.
        mList.InvalidAnimateNow(2);
        Assert.Equal(new Vector3(0, -Config.RealHeight, 0), mList.Children[1].LocalPosition);
        mList.ClearAnimate();
        Assert.Equal(new Vector3(0, -100, 0), mList.Children[1].LocalPosition);
        // The tween has to be gone as well, or it would pull the renderer away again on the next
        // frame.
        Assert.Null(mList.Children[1].SceneObject.GetComponent<TweenPosition>());
    }

    [Fact]
    public void An_unknown_animation_type_and_a_horizontal_list_do_not_move()
    {
        mList.DataProvider = Items(3);
        mWorld.Frames(2);
        mList.InvalidAnimateNow(3);
        Assert.Equal(new Vector3(0, -100, 0), mList.Children[1].LocalPosition);

        var row = UiFactory.AddChild(mWorld.Root!.Transform, "Row");
        var scroll = row.AddComponent<UIListScrollView>();
        scroll.Movement = ScrollMovement.Horizontal;
        scroll.Panel.Clipping = PanelClipping.SoftClip;
        var list = UiFactory.AddChild(row.Transform, "Content").AddComponent<UIListContent>();
        list.ItemRenderer = Renderer;
        list.DataProvider = Items(3);
        mWorld.Frames(2);
        // In a horizontal list the items advance along x by the same 100.
        Assert.Equal(new Vector3(100, 0, 0), list.Children[1].LocalPosition);
        list.InvalidAnimateNow(1);
        Assert.Equal(new Vector3(100, 0, 0), list.Children[1].LocalPosition);
    }

    [Fact]
    public void Event_handlers_are_combined_handed_out_added_and_replaced()
    {
        var heard = new List<string>();
        mList.DataProvider = Items(2);
        mWorld.Frames(2);

        // Assigning twice adds up rather than overwrites: both handlers run, in the order of
        // assignment.
        mList.eventHandler = (t, _) => heard.Add("first " + t);
        mList.eventHandler = (t, _) => heard.Add("second " + t);
        R(0).eventHandler!("Selected", null);
        Assert.Equal(["first Selected", "second Selected"], heard);

        heard.Clear();
        var stored = mList.eventHandler;
        mList.AddEventHandler((t, _) => heard.Add("added " + t));
        // AddEventHandler reaches the renderers but leaves the list's own stored handler as it
        // was.
        Assert.Same(stored, mList.eventHandler);
        R(1).eventHandler!("Click", null);
        Assert.Equal(["first Click", "second Click", "added Click"], heard);

        heard.Clear();
        // Replacing drops all earlier handlers on the renderers, including the added one.
        mList.ReplaceEventHandler((t, _) => heard.Add("only " + t));
        R(0).eventHandler!("X", null);
        Assert.Equal(["only X"], heard);
    }

    [Fact]
    public void A_destroyed_list_stops_listening_to_its_provider()
    {
        var items = Items(2);
        mList.DataProvider = items;
        mWorld.Frames(2);
        SceneObject.Destroy(mList.SceneObject);
        // The destruction needs a frame to run its cleanup; after it, adding to the provider must
        // not touch the dead list.
        mWorld.Frames(1);
        items.Add("late");
        Assert.Null(mList.DataProvider);
    }
}

/*
 * Checks where the list layouts place their recycled objects and which items those show, at rest
 * and while scrolling. Open makes a scene that scrolls along the variant's axis; a test sets the
 * items, steps two frames so the layout exists, then moves the view and reads children, bounds and
 * data. Samples are flat arrays read four numbers at a time: object, x, y, item. AssertViewShows
 * adds a check of the whole visible area to the sampled objects.
 */
using System.Numerics;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Lists;

/// <summary>The five geometries over a 400 × 500 view with 100 × 100 cells: objects made, cells, culling, content rectangle, recycling.</summary>
public sealed class ListLayoutGeometryTests : IDisposable
{
    private ListScene? mScene;

    public void Dispose() => mScene?.Dispose();

    /// <summary>A scene whose scroll view moves along the variant's axis, with a list of that variant on it.</summary>
    private UIListLayout Open(string variant, int limit = 2)
    {
        // The scroll direction has to match the variant, since objects are recycled along that
        // axis.
        mScene = new ListScene(horizontal: ListScene.ScrollsAlongX(variant));
        return Scene.Add(variant, limit);
    }

    private ListScene Scene => mScene!;

    // samples: object, x, y, item shown (-1: inactive)
    public static TheoryData<string, int, int, int, int, float[], int[]> Layouts => new()
    {
        { "Vertical", 2, 0, 7, 0, [0, 0, 0, 0], [0, 0, 0, -1] },
        { "Vertical", 2, 1, 7, 1, [0, 0, 100, 100], [0, 0, 0, 0, 1, 0, -100, -1] },
        { "Vertical", 2, 3, 7, 3, [0, 0, 100, 300], [2, 0, -200, 2, 3, 0, -300, -1, 6, 0, -600, -1] },
        { "Vertical", 2, 10000, 7, 7, [0, 0, 100, 1_000_000], [6, 0, -600, 6] },
        { "Horizontal", 2, 3, 6, 3, [0, 0, 300, 100], [2, 200, 0, 2, 3, 300, 0, -1] },
        { "Horizontal", 2, 10000, 6, 6, [0, 0, 1_000_000, 100], [5, 500, 0, 5] },
        { "Tiled", 2, 0, 14, 0, [0, 0, 200, 0], [1, 100, 0, -1] },
        { "Tiled", 2, 5, 14, 5, [0, 0, 200, 300], [3, 100, -100, 3, 4, 0, -200, 4, 5, 100, -200, -1] },
        { "VerticalTiled", 2, 5, 14, 5, [0, 0, 200, 300], [3, 100, -100, 3, 4, 0, -200, 4, 5, 100, -200, -1] },
        { "Tiled", 3, 7, 21, 7, [0, 0, 300, 300], [5, 200, -100, 5, 6, 0, -200, 6, 20, 200, -600, -1] },
        { "Tiled", 2, 10000, 14, 14, [0, 0, 200, 500_000], [13, 100, -600, 13] },
        // a limit below 1 counts as 1: one column
        { "Tiled", 0, 3, 7, 3, [0, 0, 100, 300], [2, 0, -200, 2] },
        { "HorizontalTiled", 2, 5, 12, 5, [0, 0, 300, 200], [3, 100, -100, 3, 4, 200, 0, 4, 5, 200, -100, -1] },
        { "HorizontalTiled", 3, 7, 18, 7, [0, 0, 300, 300], [4, 100, -100, 4, 6, 200, 0, 6, 7, 200, -100, -1] },
        { "HorizontalTiled", 2, 10000, 12, 12, [0, 0, 500_000, 200], [11, 500, -100, 11] },
    };

    /// <summary>
    /// The number of objects depends on the view, not on the items: 500 / 100 + 2 = 7 rows or 400 /
    /// 100 + 2 = 6 columns, times the limit for grids. Tiled with limit 3 makes 21 and
    /// HorizontalTiled with limit 2 makes 12. Objects beyond the item count keep their cell but are
    /// inactive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Objects_fill_the_view_plus_two_lines_and_take_their_cells_and_items(string variant, int limit, int count, int objects, int active, float[] rect, int[] samples)
    {
        var list = Open(variant, limit);
        list.DataProvider = ListScene.Items(count);
        Scene.Frames(2);

        Assert.Equal(objects, list.Children.Count);
        Assert.Equal(active, list.Children.Count(c => c.SceneObject.ActiveSelf));
        // The rectangle covers the full extent of the items, not the objects: five items in two
        // columns take three rows, so 200 by 300. An empty grid keeps its width of 200 and has no
        // height.
        Assert.Equal(new Vector4(rect[0], rect[1], rect[2], rect[3]), list.CalculateBounds());
        var bounds = ListScene.BoundsWidget(list);
        // The scroll view can measure items that have no object because this widget takes the size
        // of the whole content.
        Assert.Equal((Pivot.TopLeft, (int)rect[2], (int)rect[3]), (bounds.Pivot, bounds.Width, bounds.Height));
        Assert.Equal(new Vector3(rect[0], rect[1], 0), bounds.Transform.LocalPosition);
        for (var i = 0; i < samples.Length; i += 4)
        {
            var child = list.Children[samples[i]];
            Assert.Equal(new Vector3(samples[i + 1], samples[i + 2], 0), child.LocalPosition);
            Assert.Equal(samples[i + 3] >= 0, child.SceneObject.ActiveSelf);
            // Data is compared for active objects alone; an inactive one has no item for its cell.
            if (samples[i + 3] >= 0) Assert.Equal("item" + samples[i + 3], ListScene.R(list, samples[i]).Data);
        }
    }

    [Fact]
    public void The_scroll_view_measures_the_whole_virtual_content_and_starts_at_its_top()
    {
        var list = Open("Vertical");
        list.DataProvider = ListScene.Items(10000);
        Scene.Frames(2);

        var b = Scene.Scroll.Bounds;
        Assert.Equal(100f, b.Size.X, 0.01f);
        Assert.Equal(1_000_000f, b.Size.Y, 0.1f);
        var region = Scene.Scroll.Panel.FinalClipRegion;
        // The clip region holds its centre in Y and its height in W, so the sum is the view's top
        // edge, which must meet the top of the content.
        Assert.Equal(b.Max.Y, region.Y + region.W * 0.5f, 0.01f);
    }

    // samples as above, after the view moved `distance` forward (down or right)
    public static TheoryData<string, int, float, int[]> Scrolls => new()
    {
        { "Vertical", 20, 110, [0, 0, -700, 7, 1, 0, -100, 1] },
        { "Vertical", 8, 110, [0, 0, -700, 7] },
        // no eighth item: the object stays
        { "Vertical", 7, 110, [0, 0, 0, 0] },
        { "Vertical", 20, 90, [0, 0, 0, 0] },
        { "Horizontal", 20, 150, [0, 600, 0, 6, 1, 100, 0, 1] },
        { "Horizontal", 6, 150, [0, 0, 0, 0] },
        { "Tiled", 20, 110, [0, 0, -700, 14, 1, 100, -700, 15, 2, 0, -100, 2] },
        // the cell ahead in the last row holds no item: that object stays
        { "Tiled", 15, 110, [0, 0, -700, 14, 1, 100, 0, 1] },
        { "VerticalTiled", 15, 110, [0, 0, -700, 14, 1, 100, 0, 1] },
        { "HorizontalTiled", 20, 150, [0, 600, 0, 12, 1, 600, -100, 13, 2, 100, 0, 2] },
        { "HorizontalTiled", 13, 150, [0, 600, 0, 12, 1, 0, -100, 1] },
    };

    /// <summary>
    /// A window is the object lines times the cell size: 700 down for seven rows, 600 across for
    /// six columns. After 110 units, object 0 has left the view and jumps to y = -700, showing item
    /// 7; after 90 it is still partly visible and stays. In the grid of 15 items, object 0 takes
    /// cell 14, but object 1 would need cell 15, which is empty, so it stays behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scrolls))]
    public void Objects_left_behind_move_one_window_ahead_and_show_the_item_of_their_new_cell(string variant, int count, float distance, int[] samples)
    {
        var items = ListScene.Items(count);
        var list = Open(variant);
        list.DataProvider = items;
        Scene.Frames(2);

        Scene.ScrollBy(variant, distance);
        for (var i = 0; i < samples.Length; i += 4)
        {
            Assert.Equal(new Vector3(samples[i + 1], samples[i + 2], 0), list.Children[samples[i]].LocalPosition);
            Assert.Equal("item" + samples[i + 3], ListScene.R(list, samples[i]).Data);
        }
        Scene.AssertViewShows(list, variant, 2, items);

        // Moving back by the same distance must undo the jump exactly, so recycling has to work in
        // both directions.
        Scene.ScrollBy(variant, -distance);
        Assert.Equal(new Vector3(0, 0, 0), list.Children[0].LocalPosition);
        Assert.Equal("item0", ListScene.R(list, 0).Data);
        Scene.AssertViewShows(list, variant, 2, items);
    }

    [Theory]
    [InlineData("Vertical", 2)]
    [InlineData("Horizontal", 2)]
    [InlineData("Tiled", 3)]
    [InlineData("HorizontalTiled", 2)]
    public void Scrolling_through_ten_thousand_items_and_back_keeps_the_same_few_objects_showing_the_right_items(string variant, int limit)
    {
        var items = ListScene.Items(10000);
        var list = Open(variant, limit);
        list.DataProvider = items;
        Scene.Frames(2);
        var objects = list.Children.ToArray();
        // The limit counts cells per line, so 10000 items at limit 3 need 3334 lines, or 333400
        // units.
        var length = 100f * MathF.Ceiling(10000f / (variant is "Vertical" or "Horizontal" ? 1 : limit));
        var view = ListScene.ScrollsAlongX(variant) ? 400 : 500;

        // A step of 37 is less than a cell, so lines leave the view one at a time. Rounding down
        // keeps the view inside the content: the vertical list takes 27013 steps and ends at
        // 999981 of 1000000.
        var steps = (int)((length - view) / 37f);
        for (var step = 0; step < steps; step++)
        {
            Scene.ScrollBy(variant, 37f);
            if (step % 97 == 0) Scene.AssertViewShows(list, variant, limit, items);
        }
        Scene.AssertViewShows(list, variant, limit, items);
        for (var step = 0; step < steps; step++) Scene.ScrollBy(variant, -37f);
        Scene.AssertViewShows(list, variant, limit, items);

        // The same instances in the same order: scrolling moves the objects and neither creates
        // nor replaces them.
        Assert.Equal(objects, list.Children);
        // the renderer objects and the bounds widget, nothing more
        Assert.Equal(objects.Length + 1, list.Transform.ChildCount);
    }

    [Theory]
    [InlineData("Vertical", 2)]
    [InlineData("Horizontal", 2)]
    [InlineData("VerticalTiled", 2)]
    [InlineData("HorizontalTiled", 3)]
    public void A_jump_to_the_end_and_back_to_the_start_brings_every_object_along(string variant, int limit)
    {
        var items = ListScene.Items(10000);
        var list = Open(variant, limit);
        list.DataProvider = items;
        Scene.Frames(2);

        // The view passes many windows in a single move, about 1427 for the vertical list, so an
        // object that moved just one window per change would be left far behind.
        Scene.Scroll.SetDragAmount(1f, 1f);
        Scene.AssertViewShows(list, variant, limit, items);
        // The last item must have an object, though which one holds it is left open.
        Assert.Contains("item9999", list.Children.Select(c => c.SceneObject.GetComponent<UIItemRenderer>()!.Data));

        Scene.Scroll.SetDragAmount(0f, 0f);
        Scene.AssertViewShows(list, variant, limit, items);
        Assert.Equal("item0", ListScene.R(list, 0).Data);
    }

    [Fact]
    public void A_horizontal_grid_fills_column_by_column()
    {
        var list = Open("HorizontalTiled");
        list.DataProvider = ListScene.Items(6);
        Scene.Frames(2);
        // With two cells per column, index 3 is column 3 / 2 = 1 and row 3 % 2 = 1, so x = 100 and
        // y = -100.
        Assert.Equal(new Vector3(100, -100, 0), list.Children[3].LocalPosition);
        Assert.Equal("item3", ListScene.R(list, 3).Data);
        // The reverse way: one column of two cells plus row 1 gives 3 again, so position and index
        // must agree.
        Assert.Equal(3, list.CalculateIndex(new Vector3(100, -100, 0)));
    }
}

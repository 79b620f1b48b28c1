/*
 * Checks the local positions a Grid gives its children and how often it reports a layout pass.
 * Both tests build the grid under a TestUi root, set its properties, then run ui.Frames() so that
 * the layout happens before positions are read. Later passes are asked for through RepositionNow
 * plus a frame, or through a direct Reposition() call.
 */
namespace Widgets.Tests;

public class GridTests
{
    [Theory]
    [InlineData(GridArrangement.Horizontal, 2, Pivot.TopLeft, new float[] { 0, 0, 100, 0, 0, -50, 100, -50, 0, -100 })]
    [InlineData(GridArrangement.Vertical, 2, Pivot.TopLeft, new float[] { 0, 0, 0, -50, 100, 0, 100, -50, 200, 0 })]
    [InlineData(GridArrangement.Horizontal, 0, Pivot.TopLeft, new float[] { 0, 0, 100, 0, 200, 0, 300, 0, 400, 0 })]
    [InlineData(GridArrangement.Horizontal, 0, Pivot.Center, new float[] { -200, 0, -100, 0, 0, 0, 100, 0, 200, 0 })]
    [InlineData(GridArrangement.Horizontal, 2, Pivot.Center, new float[] { -50, 50, 50, 50, -50, 0, 50, 0, -50, -50 })]
    public void Reposition_places_children_in_cells(GridArrangement arrangement, int maxPerLine, Pivot pivot, float[] expected)
    {
        using var ui = new TestUi();
        var obj = UiFactory.AddChild(ui.Root.Transform, "Grid");
        var grid = obj.AddComponent<Grid>();
        grid.Arrangement = arrangement;
        grid.MaxPerLine = maxPerLine;
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        grid.Pivot = pivot;
        // Child i of a horizontal grid with two per line goes to (i % 2 * 100, -(i / 2) * 50), so
        // child 3 sits at (100, -50). A limit of 0 keeps one line. Pivot.Center shifts by half the
        // span between cell origins: 2 columns and 3 rows move by (-50, 50).
        var children = Enumerable.Range(0, 5).Select(i => ui.Sprite(obj.Transform, $"C{i}", 10, 10, 0).Transform).ToList();
        ui.Frames();
        var got = children.SelectMany(t => new[] { t.LocalPosition.X, t.LocalPosition.Y }).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_sorting_orders_by_name()
    {
        using var ui = new TestUi();
        var obj = UiFactory.AddChild(ui.Root.Transform, "Grid");
        var grid = obj.AddComponent<Grid>();
        grid.CellWidth = 10;
        var b = ui.Sprite(obj.Transform, "B", 5, 5, 0).Transform;
        var hidden = ui.Sprite(obj.Transform, "H", 5, 5, 0).Transform;
        var a = ui.Sprite(obj.Transform, "A", 5, 5, 0).Transform;
        hidden.SceneObject.SetActive(false);
        var repositioned = 0;
        grid.OnReposition = () => repositioned++;
        ui.Frames();
        Assert.Equal(new Vector3(0, 0, 0), b.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), a.LocalPosition);

        grid.Sorting = GridSorting.Alphabetic;
        grid.RepositionNow = true;
        ui.Frames();
        Assert.Equal(new Vector3(0, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), b.LocalPosition);
        Assert.Equal(2, repositioned);

        grid.HideInactive = false;
        grid.Reposition();
        // Sorted by name with inactive children counted, the order is A, B, H, so H takes the
        // third cell at 2 * 10. The direct call lays out without waiting for a frame.
        Assert.Equal(new Vector3(20, 0, 0), hidden.LocalPosition);
    }
}

using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Lists;

/// <summary>
/// A headless UI root with one clipped scroll view "List" and its content object "Content", where a test puts a
/// list layout. Cells of the renderer template are 100 × 100 with their top-left corner at the object's position.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public const int Cell = 100;

    public static readonly SceneTemplate Renderer = SceneTemplate.Parse("Cell", """
        object Cell
          component Widget
            Pivot = TopLeft
            Width = 100
            Height = 100
          end
          component UIItemRenderer
          end
        end
        """, "Cell.prefab");

    private readonly ShellTestWorld mWorld = new();

    public ListScene(int viewWidth = 400, int viewHeight = 500, bool horizontal = false)
    {
        var root = UiFactory.CreateRoot(mWorld.World);
        var view = UiFactory.AddChild(root.Transform, "List");
        Scroll = view.AddComponent<ScrollView>();
        Scroll.Movement = horizontal ? ScrollMovement.Horizontal : ScrollMovement.Vertical;
        Scroll.Panel.Clipping = PanelClipping.SoftClip;
        Scroll.Panel.BaseClipRegion = new Vector4(0, 0, viewWidth, viewHeight);
        Content = UiFactory.AddChild(view.Transform, "Content");
        // the content's top-left corner starts away from the view's, as on real screens
        Content.Transform.LocalPosition = new Vector3(-180, 230, 0);
    }

    public ScrollView Scroll { get; }
    public SceneObject Content { get; }
    public World World => mWorld.World;
    public List<string> Errors => mWorld.Errors;

    /// <summary>A list layout of the named variant on the content object, with the test template; not started yet.</summary>
    public UIListLayout Add(string variant, int limit = 2)
    {
        UIListLayout list = variant switch
        {
            "Vertical" => Content.AddComponent<UIListLayoutVertical>(),
            "Horizontal" => Content.AddComponent<UIListLayoutHorizontal>(),
            "Tiled" => Content.AddComponent<UIListLayoutTiled>(),
            "VerticalTiled" => Content.AddComponent<UIListLayoutVerticalTiled>(),
            "HorizontalTiled" => Content.AddComponent<UIListLayoutHorizontalTiled>(),
            _ => throw new ArgumentException(variant),
        };
        if (list is UIListLayoutTiled tiled) tiled.columnLimit = limit;
        if (list is UIListLayoutHorizontalTiled rows) rows.rowLimit = limit;
        list.ItemRenderer = Renderer;
        return list;
    }

    public static bool ScrollsAlongX(string variant) => variant is "Horizontal" or "HorizontalTiled";

    /// <summary>The item index of the cell in column <paramref name="col"/> and row <paramref name="row"/>, as each variant fills its grid.</summary>
    public static int CellIndex(string variant, int col, int row, int limit) => variant switch
    {
        "Vertical" => row,
        "Horizontal" => col,
        "Tiled" or "VerticalTiled" => col + limit * row,
        _ => row + limit * col,
    };

    public void Frames(int count) => mWorld.Frames(count);

    /// <summary>Moves the view <paramref name="distance"/> along the list's scroll axis (forward: down or right).</summary>
    public void ScrollBy(string variant, float distance) =>
        Scroll.Panel.ShiftView(ScrollsAlongX(variant) ? new Vector3(-distance, 0, 0) : new Vector3(0, distance, 0));

    public static ListCollection Items(int count)
    {
        var list = new ListCollection();
        for (var i = 0; i < count; i++) list.Add("item" + i);
        return list;
    }

    public static UIItemRenderer R(UIListLayout list, int child) => list.Children[child].SceneObject.GetComponent<UIItemRenderer>()!;

    public static Widget BoundsWidget(UIListLayout list) => list.Transform.Find("Bounds")!.SceneObject.GetComponent<Widget>()!;

    /// <summary>
    /// Every point of the view that falls on a cell holding an item lies inside exactly one active renderer object,
    /// and that object shows the item of its cell.
    /// </summary>
    public void AssertViewShows(UIListLayout list, string variant, int limit, IReadOnlyList<object?> items)
    {
        var t = list.Transform;
        var corners = Scroll.Panel.WorldCorners;
        var min = t.InverseTransformPoint(corners[0]);
        var max = t.InverseTransformPoint(corners[2]);
        var active = list.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        foreach (var child in active)
        {
            var p = child.LocalPosition;
            var col = (int)MathF.Round(p.X / Cell);
            var row = (int)MathF.Round(-p.Y / Cell);
            Assert.True(p.X == col * Cell && p.Y == -row * Cell, $"{child.SceneObject.Name} is off the grid at {p}");
            var index = CellIndex(variant, col, row, limit);
            if (index < items.Count) Assert.Equal(items[index], child.SceneObject.GetComponent<UIItemRenderer>()!.Data);
        }
        for (var x = min.X + 1; x < max.X; x += 20)
        {
            for (var y = min.Y + 1; y < max.Y; y += 20)
            {
                if (x < 0 || y > 0) continue;
                var index = CellIndex(variant, (int)(x / Cell), (int)(-y / Cell), limit);
                var lanes = variant is "Vertical" or "Horizontal" ? 1 : limit;
                var across = ScrollsAlongX(variant) ? (int)(-y / Cell) : (int)(x / Cell);
                if (index >= items.Count || across >= lanes) continue;
                var covering = active.Count(c => x >= c.LocalPosition.X && x < c.LocalPosition.X + Cell && y <= c.LocalPosition.Y && y > c.LocalPosition.Y - Cell);
                Assert.True(covering == 1, $"point ({x}, {y}) of item {index} is covered by {covering} objects");
            }
        }
    }

    public void Dispose() => mWorld.Dispose();
}

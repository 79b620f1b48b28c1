/*
 * Drags cards through a TestUi and checks which hooks of DragDropItem run, what lies under the
 * pointer on release and where the card ends up. RecordingItem overrides the start, move and
 * release hooks, calls the base first and writes a journal that the tests compare. Scene supplies
 * a card on the left and two drop targets on the right for the first two tests, while the last
 * builds its own card inside a scroll view. An empty journal there means that the item did not
 * take the drag.
 */
namespace Widgets.Tests;

public class DragDropTests
{
    private sealed class RecordingItem : DragDropItem
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Starts true and is combined with AND on each move, so one move with the collider off
        /// makes it false for good. If no move ran it would stay true, and the test that expects
        /// false would fail.
        /// </summary>
        public bool ColliderOnDuringMove = true;

        protected override void OnDragDropStart()
        {
            base.OnDragDropStart();
            Journal.Add("start");
        }

        protected override void OnDragDropMove(Vector3 delta)
        {
            base.OnDragDropMove(delta);
            ColliderOnDuringMove &= SceneObject.GetComponent<BoxCollider>()!.Enabled;
        }

        protected override void OnDragDropRelease(SceneObject? surface)
        {
            base.OnDragDropRelease(surface);
            Journal.Add("release " + (surface?.Name ?? "none"));
        }
    }

    /// <summary>
    /// SurfaceChild is a child of Surface but sits 200 above it, at (300, 200), outside the
    /// parent's 120 by 120 box. A drop there can therefore hit the child alone.
    /// </summary>
    private static (RecordingItem Item, SceneObject Surface) Scene(TestUi ui)
    {
        var surface = ui.Sprite(ui.Root.Transform, "Surface", 120, 120, 0, new Vector2(300, 0));
        UiFactory.AddCollider(surface.SceneObject);
        var child = ui.Sprite(surface.Transform, "SurfaceChild", 40, 40, 1, new Vector2(0, 200));
        UiFactory.AddCollider(child.SceneObject);
        var card = ui.Sprite(ui.Root.Transform, "Card", 80, 80, 5, new Vector2(-300, 0));
        UiFactory.AddCollider(card.SceneObject);
        var item = card.SceneObject.AddComponent<RecordingItem>();
        ui.Frames();
        return (item, surface.SceneObject);
    }

    [Theory]
    [InlineData(300f, 0f, "Surface")]
    [InlineData(300f, 200f, "SurfaceChild")]
    [InlineData(0f, 250f, "none")]
    public void Release_reports_the_object_under_the_pointer(float x, float y, string expected)
    {
        using var ui = new TestUi();
        var (item, _) = Scene(ui);
        var dropped = new List<string>();
        foreach (var name in new[] { "Surface", "SurfaceChild" })
        {
            var obj = ui.World.Find(name)!;
            EventListener.Get(obj).OnDrop = (_, dragged) => dropped.Add($"{name}<-{dragged.Name}");
        }
        ui.Drag(new Vector2(-300, 0), new Vector2(x, y), steps: 10);
        Assert.Equal(["start", "release " + expected], item.Journal);
        Assert.Equal(expected == "none" ? null : expected, item.LastSurface?.Name);
        // The target gets one OnDrop naming the card, and a release over empty space gives none.
        Assert.Equal(expected == "none" ? [] : new[] { $"{expected}<-Card" }, dropped);
        Assert.False(item.ColliderOnDuringMove);
        // The collider must be on again after release, or the card could not be picked up a second
        // time.
        Assert.True(item.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        // the card moved with the pointer
        Assert.Equal(x, item.Transform.LocalPosition.X, 1);
        Assert.Equal(y, item.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_clone_is_dragged_and_destroyed_on_release_while_the_original_stays()
    {
        using var ui = new TestUi();
        var (item, _) = Scene(ui);
        item.CloneOnDrag = true;
        RecordingItem? clone = null;
        // The copy needs its own collider and RecordingItem, and it starts where the card lies, so
        // the drag can carry on with it from the same place.
        item.CloneFactory = original =>
        {
            var s = ui.Sprite(ui.Root.Transform, "Clone", 80, 80, 6, new Vector2(-300, 0));
            UiFactory.AddCollider(s.SceneObject);
            clone = s.SceneObject.AddComponent<RecordingItem>();
            return s.SceneObject;
        };
        ui.Drag(new Vector2(-300, 0), new Vector2(300, 0));
        Assert.NotNull(clone);
        Assert.True(clone.IsDragClone);
        Assert.Equal(["start", "release Surface"], clone.Journal);
        // The hooks run on the clone alone, so the original records nothing and does not move.
        Assert.Empty(item.Journal);
        Assert.Equal(-300f, item.Transform.LocalPosition.X, 1);
        Assert.True(clone.IsDestroyed || clone.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Horizontal_items_let_vertical_drags_scroll_the_list()
    {
        using var ui = new TestUi();
        var list = ui.Panel("List", 1);
        var panel = list.GetComponent<Panel>()!;
        panel.Clipping = PanelClipping.Rectangle;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 200);
        var scroll = list.AddComponent<ScrollView>();
        // With no drag effect and no restriction to the panel, the list stays exactly where the
        // pointer leaves it, 60 units up.
        scroll.DragEffect = DragEffect.None;
        scroll.RestrictWithinPanel = false;
        var card = ui.Sprite(list.Transform, "Card", 80, 80, 1);
        UiFactory.AddCollider(card.SceneObject);
        var item = card.SceneObject.AddComponent<RecordingItem>();
        item.Restriction = DragRestriction.Horizontal;
        ui.Frames();
        ui.Drag(Vector2.Zero, new Vector2(0, 60));
        Assert.Empty(item.Journal);
        // The card keeps its place within the list; it is the panel that moved.
        Assert.Equal(Vector3.Zero, card.Transform.LocalPosition);
        Assert.Equal(60f, panel.Transform.LocalPosition.Y, 1);
    }
}

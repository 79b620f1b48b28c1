/*
 * Checks the life of a dragged formation card: pick-up, lift to a higher parent and drawing order,
 * drop report, glide home and restoring. The constructor builds one screen with an owned-card
 * list, a formation holding one set-up card, and a drop surface for each kind with nested children
 * to hit. Tests drag through the shared scene, then compare its recorded notifications and the
 * cards' parents, panels and positions. The glide takes several frames, so final positions are
 * checked only after Settle.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Tests.DragDrop;

/// <summary>
/// Owned-list cards dropped onto the formation and formation cards dropped back onto the list, with the real
/// pointer: what each drop reports, how a card is lifted above the list while dragged, and how it comes back.
/// </summary>
public sealed class LiftedCardTests : IDisposable
{
    /// <summary>
    /// The resting depth, given to both the card's panel and its renderer. Being far from the
    /// lifted values of 200 and 201, it shows clearly whether a card was raised or put back.
    /// </summary>
    private const int CardDepth = 20;

    private readonly DragDropScene mScene = new();
    private readonly SceneObject mScreen;
    private readonly SceneObject mGrid;
    private readonly SceneObject mHolder;
    private readonly UIFormationDesignOwnCardRenderer mOwn;
    private readonly UIFormationDesignSetUpCardRenderer mSetUp;

    public LiftedCardTests()
    {
        mScreen = mScene.Node(mScene.Root, "Screen");
        // the owned-card list: Lists/View/Grid/card, lifted three levels above the grid, under the screen
        var lists = mScene.Node(mScreen.Transform, "Lists", new Vector2(-300, -250));
        DragDropScene.AddPanel(lists, 5);
        mGrid = mScene.Node(mScene.Node(lists.Transform, "View").Transform, "Grid");
        mOwn = OwnCard(mGrid.Transform, "OwnCard", Vector2.Zero, "1001");
        // the formation: Formation/Slot/Holder/card, lifted two levels above the holder, under the formation
        var formation = mScene.Node(mScreen.Transform, "Formation", new Vector2(0, 200));
        DragDropScene.AddPanel(formation, 5);
        mHolder = mScene.Node(mScene.Node(formation.Transform, "Slot", new Vector2(300, 0)).Transform, "Holder");
        mSetUp = SetUpCard(mHolder.Transform, "SetUpCard", "2002");

        var setUpSlot = mScene.Box(formation.Transform, "SetUpSlot", new Vector2(-400, 0), 200, 200);
        setUpSlot.AddComponent<UIFormationDragDropSetUpSurface>().position = 3;
        // Frame is a child of the surface and Pin a grandchild. Each has a collider and a higher
        // depth than its parent, so a drop at its centre hits that object and not the surface
        // behind it.
        var frame = mScene.Box(setUpSlot.Transform, "Frame", new Vector2(0, 50), 80, 60, depth: 2);
        mScene.Box(frame.Transform, "Pin", new Vector2(30, 0), 16, 16, depth: 3);

        var setDown = mScene.Box(mScreen.Transform, "SetDownArea", new Vector2(300, -250), 300, 100);
        setDown.AddComponent<UIFormationDragDropSetDownSurface>();
        // Row has no collider and serves only as a level: Cell is thus a grandchild of the surface
        // and Dot a great-grandchild, one step either side of the limit for formation cards.
        var row = mScene.Node(setDown.Transform, "Row", new Vector2(100, 0));
        var cell = mScene.Box(row.Transform, "Cell", Vector2.Zero, 40, 40, depth: 2);
        mScene.Box(cell.Transform, "Dot", new Vector2(15, 0), 8, 8, depth: 3);
        mScene.Frames();
    }

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// The face hangs directly under the card, so its paths read "Info" and "Body". The renderer is
    /// added once the children exist.
    /// </summary>
    private UIFormationDesignOwnCardRenderer OwnCard(Transform parent, string name, Vector2 at, string id)
    {
        var card = LiftedCard(parent, name, at);
        CardFace(card.Transform, id);
        var renderer = card.AddComponent<UIFormationDesignOwnCardRenderer>();
        renderer.depth = CardDepth;
        return renderer;
    }

    /// <summary>
    /// Here the face sits one level deeper, under "Card", next to "Num" and "Card2". Paths
    /// therefore read "Card/Info", and all three parts have something that must be hidden during a
    /// drag.
    /// </summary>
    private UIFormationDesignSetUpCardRenderer SetUpCard(Transform parent, string name, string id)
    {
        var card = LiftedCard(parent, name, Vector2.Zero);
        mScene.Box(card.Transform, "Num", new Vector2(-30, 50), 20, 20, touchable: false);
        mScene.Box(card.Transform, "Card2", Vector2.Zero, 90, 130, touchable: false);
        CardFace(mScene.Node(card.Transform, "Card").Transform, id);
        var renderer = card.AddComponent<UIFormationDesignSetUpCardRenderer>();
        renderer.depth = CardDepth;
        return renderer;
    }

    private SceneObject LiftedCard(Transform parent, string name, Vector2 at)
    {
        var card = mScene.Box(parent, name, at, 100, 140);
        DragDropScene.AddPanel(card, CardDepth);
        return card;
    }

    /// <summary>The "Info" panel with its arrow, the "Body" panel and the "teamerId" label.</summary>
    private void CardFace(Transform under, string id)
    {
        // Info and Body get panels of their own, because a lift has to raise each of them as well
        // as the card's panel. The arrow takes no touches, so a press there still reaches the
        // card.
        var info = mScene.Node(under, "Info");
        DragDropScene.AddPanel(info, CardDepth + 1);
        mScene.Box(info.Transform, "Arrow", new Vector2(40, 60), 16, 16, touchable: false);
        DragDropScene.AddPanel(mScene.Node(under, "Body"), CardDepth);
        DragDropScene.AddLabel(under, "teamerId", id);
    }

    private UIFormationDesignLiftedCardRenderer Card(string kind) => kind == "Own" ? mOwn : mSetUp;

    private Vector2 Where(string name) => name == "nothing" ? new Vector2(0, 0) : mScene.LayoutOf(mScene.World.Find(name)!);

    /// <summary>
    /// Returns depth first, then sorting order. An empty path means the object's own panel;
    /// otherwise the path is relative, such as "Card/Info", and must exist.
    /// </summary>
    private static (int, int) Order(SceneObject obj, string path = "")
    {
        var panel = (path == "" ? obj : obj.Transform.Find(path)!.SceneObject).GetComponent<Panel>()!;
        return (panel.Depth, panel.SortingOrder);
    }

    /// <summary>
    /// A null report means that only the start and end notifications may appear. Each kind is also
    /// dropped on the other kind's surface, which must count as a miss.
    /// </summary>
    [Theory]
    [InlineData("Own", "SetUpSlot", "DesignSetUpCard 1001")]
    [InlineData("Own", "Frame", "DesignSetUpCard 1001")] // a child of the surface still counts
    [InlineData("Own", "Pin", null)] // a grandchild does not for list cards
    [InlineData("Own", "SetDownArea", null)]
    [InlineData("Own", "nothing", null)]
    [InlineData("SetUp", "SetDownArea", "DesignSetDownCard 2002")]
    [InlineData("SetUp", "Cell", "DesignSetDownCard 2002")] // a grandchild counts for formation cards
    [InlineData("SetUp", "Dot", null)] // a great-grandchild does not
    [InlineData("SetUp", "SetUpSlot", null)]
    [InlineData("SetUp", "nothing", null)]
    public void A_drop_reports_the_card_only_over_its_kind_of_surface_and_the_card_always_goes_back(string kind, string over, string? report)
    {
        var card = Card(kind);
        var home = card.Transform.LocalPosition;
        var parent = card.Transform.Parent;
        mScene.Drag(mScene.LayoutOf(card.SceneObject), Where(over));

        // The report comes after the end notification, so listeners hear that the drag is over
        // before they hear what it did.
        string[] expected = report is null ? ["DesignDragDropStart", "DesignDragDropEnd"] : ["DesignDragDropStart", "DesignDragDropEnd", report];
        Assert.Equal(expected, mScene.Notes);
        // The second word of the report is the card's id, "1001" in "DesignSetUpCard 1001". With
        // no report the whole expression is null, so cardIndex must be null too.
        Assert.Equal(report?.Split(' ')[1], card.cardIndex);
        mScene.Settle();
        Assert.Same(parent, card.Transform.Parent);
        Assert.Equal(home, card.Transform.LocalPosition);
        Assert.True(card.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.Empty(mScene.Errors);
    }

    /// <summary>
    /// The rows differ in how far up the card is re-parented, which children are hidden and how
    /// faint it becomes: 0.5 for a list card, 0.8 for a formation card.
    /// </summary>
    [Theory]
    [InlineData("Own", "Screen", "Info/Arrow", 0.5f, "Info", "Body")]
    [InlineData("SetUp", "Formation", "Num,Card2,Card/Info/Arrow", 0.8f, "Card/Info", "Card/Body")]
    public void A_dragged_card_is_lifted_above_the_list_and_put_back_as_it_was(string kind, string ancestor, string hidden, float alpha, string info, string body)
    {
        var card = Card(kind);
        var obj = card.SceneObject;
        var parent = card.Transform.Parent;
        var start = mScene.LayoutOf(obj);
        // The finger stays down, so the checks up to the release see the card in its lifted state.
        mScene.DragTo(start, start + new Vector2(40, 120));
        mScene.Frames(15);

        Assert.Equal(ancestor, card.Transform.Parent!.SceneObject.Name);
        Assert.Same(parent, card.originalFather);
        Assert.Same(card.Transform.Parent, card.tagetFather);
        // Card, Info and Body end at (200, 200), (201, 201) and (201, 200). Info differs from the
        // other two in sorting order, while Body differs from the card in depth alone.
        Assert.Equal((200, 200), Order(obj));
        Assert.Equal((201, 201), Order(obj, info));
        Assert.Equal((201, 200), Order(obj, body));
        Assert.All(hidden.Split(','), path => Assert.False(card.Transform.Find(path)!.SceneObject.ActiveSelf));
        Assert.Equal(alpha, obj.GetComponent<Widget>()!.Alpha, 3);
        // it stays under the finger after the re-parenting
        Assert.Equal(start + new Vector2(40, 120), mScene.LayoutOf(obj), new Vector2Comparer(0.5f));

        mScene.Release();
        Assert.Same(parent, card.Transform.Parent); // glides back inside the list
        mScene.Settle();
        Assert.Equal(start, mScene.LayoutOf(obj), new Vector2Comparer(0.01f));
        // Depth and sorting order must both return: 200 back to 20 for the card and 201 back to 21
        // for Info, with sorting order 0 throughout.
        Assert.Equal((CardDepth, 0), Order(obj));
        Assert.Equal((CardDepth + 1, 0), Order(obj, info));
        Assert.Equal((CardDepth, 0), Order(obj, body));
        Assert.All(hidden.Split(','), path => Assert.True(card.Transform.Find(path)!.SceneObject.ActiveSelf));
        Assert.Equal(1f, obj.GetComponent<Widget>()!.Alpha);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void A_lifted_card_raises_its_skeleton_to_201_and_its_mask_to_reach_it_and_lowers_both_after()
    {
        var body = mOwn.Transform.Find("Body")!;
        var skeleton = UiFactory.AddWidget<Widgets.Skeletal.SkeletonAnimation>(body, "Hero", 60, 80, 2);
        skeleton.SkeletonDataAsset = Animation.TestSpine.Data;
        skeleton.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var mask = UiFactory.AddWidget<SpriteMask>(body, "Frame", 80, 100, 3);
        mask.Atlas = Animation.TestSpine.Atlas;
        mask.SpriteName = "body";
        // The range from -1 to 0 covers sorting order 0, where the skeleton rests. A lift that
        // raised the skeleton but left this range alone would put it outside the mask.
        mask.IsCustomRangeActive = true;
        mask.FrontSortingOrder = 0;
        mask.BackSortingOrder = -1;
        mScene.Frames();
        Assert.True(mask.Reaches(skeleton.SortingOrder));

        var start = mScene.LayoutOf(mOwn.SceneObject);
        mScene.DragTo(start, start + new Vector2(40, 120));
        Assert.Equal(201, skeleton.SortingOrder);
        Assert.NotSame(body.SceneObject.GetComponent<Panel>(), skeleton.Panel); // it sorts apart from the card's body
        // The range moves along with the skeleton: 201 lies between back 200 and front 202. The
        // back end is exclusive, which is why 200 itself is not reached.
        Assert.Equal((202, 200), (mask.FrontSortingOrder, mask.BackSortingOrder));
        Assert.True(mask.Reaches(skeleton.SortingOrder));
        Assert.False(mask.Reaches(200)); // the card's own panels are not masked

        mScene.Release();
        mScene.Settle();
        Assert.Same(body.SceneObject.GetComponent<Panel>(), skeleton.Panel);
        // The panel that set the skeleton apart during the drag is removed again, so it returns to
        // the Body panel and takes sorting order 0 from before the lift.
        Assert.Null(skeleton.SceneObject.GetComponent<Panel>());
        Assert.Equal(0, skeleton.SortingOrder);
        Assert.Equal((0, -1), (mask.FrontSortingOrder, mask.BackSortingOrder));
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void Picking_up_a_card_lowers_the_one_dragged_before_even_while_it_still_glides()
    {
        var second = OwnCard(mGrid.Transform, "OwnCard2", new Vector2(150, 0), "1002");
        mScene.Frames();
        // Drag runs only one frame after the release, too few for the glide to end, so the first
        // card is still raised when the second is picked up.
        mScene.Drag(mScene.LayoutOf(mOwn.SceneObject), new Vector2(0, 0));
        Assert.Equal((200, 200), Order(mOwn.SceneObject)); // still gliding, still raised
        mScene.DragTo(mScene.LayoutOf(second.SceneObject), new Vector2(0, 100));

        // Checked while the second card is still held: the pick-up itself lowers the first card,
        // without waiting for its glide to finish.
        Assert.Equal((CardDepth, 0), Order(mOwn.SceneObject));
        Assert.Equal((CardDepth + 1, 0), Order(mOwn.SceneObject, "Info"));
        Assert.Equal((200, 200), Order(second.SceneObject));
        Assert.Same(second.SceneObject, UIFormationDesignOwnCardRenderer.LastDragItem);
        mScene.Release();
        mScene.Settle();
        Assert.Equal((CardDepth, 0), Order(mOwn.SceneObject));
        Assert.Equal((CardDepth, 0), Order(second.SceneObject));
        // each kind keeps its own last card
        Assert.Null(UIFormationDesignSetUpCardRenderer.LastDragItem);
    }

    [Fact]
    public void A_card_caught_again_while_gliding_back_keeps_the_place_it_was_first_picked_up_from()
    {
        var start = mScene.LayoutOf(mOwn.SceneObject);
        mScene.Drag(start, start + new Vector2(0, 300));
        mScene.Frames(3);
        // A point part of the way home. If the second pick-up took this as the card's place, the
        // card would come to rest here and not at start.
        var caught = mScene.LayoutOf(mOwn.SceneObject);
        mScene.Drag(caught, caught + new Vector2(200, 0));
        mScene.Settle();

        Assert.Equal(start, mScene.LayoutOf(mOwn.SceneObject), new Vector2Comparer(0.01f));
        Assert.Same(mGrid.Transform, mOwn.Transform.Parent);
        // The card is caught while returning from a lift, so the second pick-up must not record a
        // hidden arrow or a raised order as the resting state.
        Assert.True(mOwn.Transform.Find("Info/Arrow")!.SceneObject.ActiveSelf);
        Assert.Equal((CardDepth, 0), Order(mOwn.SceneObject));
    }

    [Fact]
    public void A_dragged_copy_reports_and_goes_away_while_the_list_card_stays_untouched()
    {
        mOwn.CloneOnDrag = true;
        UIFormationDesignOwnCardRenderer? copy = null;
        // The factory ignores its argument and builds a card with the same id at the list card's
        // own spot, so the report reads as if the list card had been dropped. The variable keeps
        // the copy for the checks below.
        mOwn.CloneFactory = _ =>
        {
            copy = OwnCard(mGrid.Transform, "OwnCardCopy", Vector2.Zero, "1001");
            return copy.SceneObject;
        };
        mScene.Drag(mScene.LayoutOf(mOwn.SceneObject), Where("SetUpSlot"));
        mScene.Frames();

        Assert.Equal(["DesignDragDropStart", "DesignDragDropEnd", "DesignSetUpCard 1001"], mScene.Notes);
        Assert.NotNull(copy);
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Equal((CardDepth, 0), Order(mOwn.SceneObject));
        Assert.True(mOwn.Transform.Find("Info/Arrow")!.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, mOwn.Transform.LocalPosition);

        // the destroyed copy is the last dragged card; the next drag goes on without it
        mScene.Drag(mScene.LayoutOf(mOwn.SceneObject), Where("Frame"));
        // Three notifications from each of the two drags, the second dropped on Frame, a child of
        // the surface.
        Assert.Equal(6, mScene.Notes.Count);
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void A_card_without_its_optional_children_still_drags_and_a_drop_without_a_name_is_logged_not_reported()
    {
        // Only a panel and the renderer: no Info, Body or teamerId. Lifting has to cope with the
        // missing children, and the drop lands on a valid surface, so the missing label is the
        // only reason for no report.
        var bare = mScene.Box(mGrid.Transform, "Bare", new Vector2(150, 0), 100, 140);
        DragDropScene.AddPanel(bare, CardDepth);
        var renderer = bare.AddComponent<UIFormationDesignOwnCardRenderer>();
        renderer.depth = CardDepth;
        mScene.Frames();
        // Logging is switched on and the log emptied before the drag, so the message found
        // afterwards comes from this drop.
        Config.IsLog = true;
        DebugLog.Clear();

        mScene.Drag(mScene.LayoutOf(bare), Where("SetUpSlot"));
        mScene.Settle();

        Assert.Equal(["DesignDragDropStart", "DesignDragDropEnd"], mScene.Notes);
        Assert.Contains("UIFormationDesignOwnCardRenderer: 'Bare' has no teamerId label to report", DebugLog.Snapshot(5));
        Assert.Equal(new Vector3(150, 0, 0), bare.Transform.LocalPosition);
        Assert.Equal((CardDepth, 0), Order(bare));
        Assert.Empty(mScene.Errors);
    }
}

/*
 * Drives formation cards between slots with pointer input and checks where they end up. The
 * constructor builds a board with three slots at x -300, 0 and 300 and puts a card in the first
 * two, leaving the third empty. A test drags through mScene, lets frames run with Settle or
 * Frames, then compares the slots' itemRenderer references, the cards' transform parents and the
 * notes the scene collected. xUnit builds a new instance for each test case, so a case starts from
 * this same layout.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.DragDrop;

/// <summary>Slot cards dragged between formation slots with the real pointer.</summary>
public sealed class SlotCardTests : IDisposable
{
    /// <summary>
    /// Position of a card relative to its slot. The slots sit at y 0, so CardA in the slot at x
    /// -300 rests at (-300, 35), the point where the drags begin.
    /// </summary>
    private static readonly Vector3 Home = new(0, 35, 0);

    private readonly DragDropScene mScene = new();
    private readonly UIFormationDragDropSurface[] mSlots;
    private readonly UIFormationDesignCardRenderer mCardA;
    private readonly UIFormationDesignCardRenderer mCardB;

    public SlotCardTests()
    {
        var board = mScene.Node(mScene.Root, "Formation");
        DragDropScene.AddPanel(board, 1);
        mSlots =
        [
            Slot(board, "Slot2", -300, 2),
            Slot(board, "Slot5", 0, 5),
            Slot(board, "Slot7", 300, 7),
        ];
        mScene.Box(board.Transform, "Decor", new Vector2(0, -250), 200, 60);
        mCardA = Card(mSlots[0], "CardA");
        mCardB = Card(mSlots[1], "CardB");
        // Runs before any pointer input, so a test starts from a scene that has already been
        // through its updates.
        mScene.Frames();
    }

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// The position number is what a change note reports: a move from Slot2 to Slot5 reads "2|5".
    /// </summary>
    private UIFormationDragDropSurface Slot(SceneObject board, string name, float x, int position)
    {
        var slot = mScene.Box(board.Transform, name, new Vector2(x, 0), 160, 220).AddComponent<UIFormationDragDropSurface>();
        slot.position = position;
        return slot;
    }

    private UIFormationDesignCardRenderer Card(UIFormationDragDropSurface slot, string name)
    {
        var card = mScene.Box(slot.Transform, name, new Vector2(Home.X, Home.Y), 120, 160);
        DragDropScene.AddPanel(card, 10);
        var renderer = card.AddComponent<UIFormationDesignCardRenderer>();
        renderer.depth = 10;
        // Occupancy is recorded twice, by the transform parent and by this reference. Both must be
        // set, because Items() reads this one while the parent assertions read the other.
        slot.itemRenderer = card;
        return renderer;
    }

    private Vector2 At(UIFormationDesignCardRenderer card) => mScene.LayoutOf(card.SceneObject);

    /// <summary>
    /// Occupants in board order, with "-" for an empty slot: "-,CardB,CardA" means Slot2 is empty,
    /// Slot5 holds CardB and Slot7 holds CardA.
    /// </summary>
    private string Items() => string.Join(",", mSlots.Select(s => s.itemRenderer?.Name ?? "-"));

    [Theory]
    // onto the card in slot 5: the two cards swap
    [InlineData(0f, 35f, "Slot5", "Slot2", "CardB,CardA,-", "DesignChangePosition 2|5")]
    // onto the empty slot 7
    [InlineData(300f, 0f, "Slot7", "Slot5", "-,CardB,CardA", "DesignChangePosition 2|7")]
    // back onto its own slot: nothing changes and no position is reported
    [InlineData(-300f, -80f, "Slot2", "Slot5", "CardA,CardB,-", null)]
    // onto an object that is no slot, and onto empty space: back where it came from
    [InlineData(0f, -250f, "Slot2", "Slot5", "CardA,CardB,-", null)]
    [InlineData(0f, 320f, "Slot2", "Slot5", "CardA,CardB,-", null)]
    public void A_release_settles_the_cards_and_reports_what_moved(float x, float y, string parentA, string parentB, string items, string? change)
    {
        mScene.Drag(new Vector2(-300, 35), new Vector2(x, y));
        mScene.Settle();

        Assert.Equal(parentA, mCardA.Transform.Parent!.SceneObject.Name);
        Assert.Equal(parentB, mCardB.Transform.Parent!.SceneObject.Name);
        Assert.Equal(items, Items());
        // The comparison is ordered, so a change note has to come after the end note, and a
        // release that moves nothing must leave just the start and end notes.
        string[] expected = change is null ? ["DesignDragDropStart", "DesignDragDropEnd"] : ["DesignDragDropStart", "DesignDragDropEnd", change];
        Assert.Equal(expected, mScene.Notes);
        // both glide home into their slots
        Assert.Equal(Home, mCardA.Transform.LocalPosition);
        Assert.Equal(Home, mCardB.Transform.LocalPosition);
        // The collider is off while a card is held, so this proves the release turned it back on;
        // otherwise the pointer could not hit the card again.
        Assert.True(mCardA.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.Empty(mScene.Errors);
    }

    [Fact]
    public void The_dragged_card_draws_above_the_others_until_another_one_is_picked_up()
    {
        var panelA = mCardA.SceneObject.GetComponent<Panel>()!;
        var panelB = mCardB.SceneObject.GetComponent<Panel>()!;
        // DragTo leaves the button down, so the checks up to Release see the card in mid-drag.
        mScene.DragTo(new Vector2(-300, 35), new Vector2(-200, 150));
        Assert.Equal((11, 10), (panelA.Depth, panelB.Depth));
        Assert.False(mCardA.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(new Vector2(-200, 150), At(mCardA), new Vector2Comparer(0.5f));
        Assert.Same(mCardA.SceneObject, UIFormationDesignCardRenderer.LastDragItem);
        mScene.Release();
        mScene.Settle();
        // The raised depth outlasts the release. It drops back to 10 when the other card is picked
        // up, as the next drag shows.
        Assert.Equal((11, 10), (panelA.Depth, panelB.Depth));

        mScene.DragTo(new Vector2(0, 35), new Vector2(100, 150));
        Assert.Equal((10, 11), (panelA.Depth, panelB.Depth));
        Assert.Same(mCardB.SceneObject, UIFormationDesignCardRenderer.LastDragItem);
        mScene.Release();
    }

    [Fact]
    public void A_card_caught_again_while_gliding_home_follows_the_finger_and_still_lands_in_its_slot()
    {
        mScene.Drag(new Vector2(-300, 35), new Vector2(-300, 250));
        // Three frames leave the card between its release point and its home, so the place to
        // press again has to be read from the layout.
        mScene.Frames(3);
        var caught = At(mCardA);
        mScene.DragTo(caught, caught + new Vector2(0, 60));
        var held = At(mCardA);
        mScene.Frames(20);
        // the stopped glide no longer pulls it back while the finger holds it
        Assert.True(held.Y > caught.Y);
        Assert.Equal(held, At(mCardA), new Vector2Comparer(0.5f));
        mScene.Release();
        mScene.Settle();
        Assert.Equal(Home, mCardA.Transform.LocalPosition);
        Assert.Equal("Slot2", mCardA.Transform.Parent!.SceneObject.Name);
    }
}

using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// A card on the formation. Dropped on a <see cref="UIFormationDragDropSetDownSurface"/> (or on a child or
/// grandchild of one) it reports "DesignSetDownCard" with its "Card/teamerId" text; it always glides back to its
/// place. Main thread only.
/// </summary>
public sealed class UIFormationDesignSetUpCardRenderer : UIFormationDesignLiftedCardRenderer
{
    private static readonly (string, int)[] mRaisedPanels = [("Card/Info", 201), ("Card/Body", 200)];
    private static readonly string[] mHiddenChildren = ["Num", "Card2", "Card/Info/Arrow"];

    /// <summary>The formation card dragged last.</summary>
    public static SceneObject? LastDragItem;

    protected override SceneObject? LastDragged { get => LastDragItem; set => LastDragItem = value; }
    protected override IReadOnlyList<(string Path, int SortingOrder)> RaisedPanels => mRaisedPanels;
    protected override int DragAncestorLevels => 2;
    protected override IReadOnlyList<string> HiddenChildren => mHiddenChildren;
    protected override float DragAlpha => 0.8f;
    protected override string TeamerIdPath => "Card/teamerId";
    protected override string DropNotification => FormationModel.DesignSetDownCard;

    protected override bool IsTarget(SceneObject? surface) => FindSurface<UIFormationDragDropSetDownSurface>(surface, 2) is not null;
}

using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// A card of the owned-card list. Dropped on a <see cref="UIFormationDragDropSetUpSurface"/> (or on a child of
/// one) it reports "DesignSetUpCard" with its "teamerId" text; it always glides back into the list. Main thread only.
/// </summary>
public sealed class UIFormationDesignOwnCardRenderer : UIFormationDesignLiftedCardRenderer
{
    private static readonly (string, int)[] mRaisedPanels = [("Info", 201), ("Body", 200)];
    private static readonly string[] mHiddenChildren = ["Info/Arrow"];

    /// <summary>The owned card dragged last.</summary>
    public static SceneObject? LastDragItem;

    protected override SceneObject? LastDragged { get => LastDragItem; set => LastDragItem = value; }
    protected override IReadOnlyList<(string Path, int SortingOrder)> RaisedPanels => mRaisedPanels;
    protected override int DragAncestorLevels => 3;
    protected override IReadOnlyList<string> HiddenChildren => mHiddenChildren;
    protected override float DragAlpha => 0.5f;
    protected override string TeamerIdPath => "teamerId";
    protected override string DropNotification => FormationModel.DesignSetUpCard;

    protected override bool IsTarget(SceneObject? surface) => FindSurface<UIFormationDragDropSetUpSurface>(surface, 1) is not null;
}

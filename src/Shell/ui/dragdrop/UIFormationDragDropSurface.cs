namespace Shell.Ui;

/// <summary>A formation slot that slot cards are moved between.</summary>
public sealed class UIFormationDragDropSurface : FormationDropSurface;

namespace Shell.Ui;

/// <summary>A place on the formation that owned cards are dropped on to set them up.</summary>
public sealed class UIFormationDragDropSetUpSurface : FormationDropSurface;

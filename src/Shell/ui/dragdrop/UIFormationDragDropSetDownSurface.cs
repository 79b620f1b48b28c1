namespace Shell.Ui;

/// <summary>A place on the card list that formation cards are dropped on to take them off.</summary>
public sealed class UIFormationDragDropSetDownSurface : FormationDropSurface;

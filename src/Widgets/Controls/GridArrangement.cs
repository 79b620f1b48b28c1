namespace Widgets;

public enum GridArrangement
{
    /// <summary>Fills rows left to right, <see cref="Grid.MaxPerLine"/> per row.</summary>
    Horizontal,
    /// <summary>Fills columns top to bottom, <see cref="Grid.MaxPerLine"/> per column.</summary>
    Vertical,
}

public enum GridSorting
{
    None, Alphabetic, Horizontal, Vertical, Custom,
}

namespace Widgets;

/// <summary>One picture inside an atlas: its pixel rectangle (origin top-left) and the borders a sliced sprite keeps.</summary>
public sealed record SpriteData(string Name, int X, int Y, int Width, int Height)
{
    public int BorderLeft { get; init; }
    public int BorderRight { get; init; }
    public int BorderTop { get; init; }
    public int BorderBottom { get; init; }

    public bool HasBorder => (BorderLeft | BorderRight | BorderTop | BorderBottom) != 0;
}

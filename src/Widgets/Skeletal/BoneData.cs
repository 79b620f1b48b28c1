namespace Widgets.Skeletal;

/// <summary>A bone's setup pose relative to its parent: position, rotation in degrees (counter-clockwise) and scale.</summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;
    public string Name { get; } = name;

    /// <summary>None for the root bone; a parent always comes before its children in the skeleton's bone list.</summary>
    public BoneData? Parent { get; } = parent;

    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;
}

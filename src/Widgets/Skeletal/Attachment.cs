using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>Something a slot shows, drawn in the space of the slot's bone.</summary>
public abstract class Attachment(string name)
{
    public string Name { get; } = name;

    /// <summary>The atlas region name the picture comes from.</summary>
    public string Path { get; set; } = name;

    /// <summary>Tint RGBA 0..1, multiplied with the slot's and the skeleton's.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>An independent copy, so that changing it leaves the skin's attachment (shared by every skeleton of the data) alone.</summary>
    public abstract Attachment Copy();

    public override string ToString() => Name;
}

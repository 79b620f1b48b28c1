using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>A drawing slot on a bone: its setup colour and the attachment it shows in the setup pose.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;

    /// <summary>RGBA, each 0..1.</summary>
    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>The attachment name looked up in the skin at setup; none shows nothing.</summary>
    public string? AttachmentName { get; init; }
}

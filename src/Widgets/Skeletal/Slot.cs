using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>A slot's current colour and attachment.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton => Bone.Skeleton;

    /// <summary>RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>What the slot shows; none shows nothing.</summary>
    public Attachment? Attachment { get; set; }

    /// <summary>The setup colour and the setup attachment as the current skin (then the default skin) has it.</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is { } name ? Skeleton.GetAttachment(Data.Index, name) : null;
    }

    public override string ToString() => Data.Name;
}

namespace Widgets.Skeletal;

/// <summary>
/// A slot's attachment, switched (not blended) at each key; none clears the slot. Before the first key the timeline
/// leaves the slot as it is.
/// </summary>
public sealed class AttachmentTimeline(int slotIndex, float[] times, string?[] names) : Timeline(times)
{
    public int SlotIndex { get; } = slotIndex;
    public string?[] Names { get; } = names.Length == times.Length ? names : throw new ArgumentException("One name per key.", nameof(names));

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = Keyframes.Step(Times, time);
        if (i < 0) return;
        var slot = skeleton.Slots[SlotIndex];
        slot.Attachment = Names[i] is { } name ? skeleton.GetAttachment(SlotIndex, name) : null;
    }
}

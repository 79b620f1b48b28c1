/*
 * Keeps attachments in one dictionary keyed by slot index and name together, so different slots
 * can use the same name.
 */
namespace Widgets.Skeletal;

/// <summary>A named set of attachments, each under a slot and an attachment name.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> mAttachments = new();

    public string Name { get; } = name;

    public int Count => mAttachments.Count;

    /// <summary>
    /// Replaces what the same slot and name held before.
    /// </summary>
    public void SetAttachment(int slotIndex, string name, Attachment attachment) => mAttachments[(slotIndex, name)] = attachment;

    /// <summary>
    /// Null when this skin lacks the pair.
    /// </summary>
    public Attachment? GetAttachment(int slotIndex, string name) => mAttachments.GetValueOrDefault((slotIndex, name));

    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments =>
        mAttachments.Select(p => (p.Key.Slot, p.Key.Name, p.Value));

    public override string ToString() => Name;
}

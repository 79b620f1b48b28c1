using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>
/// One posed instance of skeleton data: bones, slots in draw order, the current skin and a tint. Animations change the
/// local poses; <see cref="UpdateWorldTransform"/> brings the skeleton-space transforms up to date. Main thread only.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] mBones;
    private readonly Slot[] mSlots;
    private readonly List<Slot> mDrawOrder;

    public Skeleton(SkeletonDataAsset data)
    {
        Data = data;
        mBones = new Bone[data.Bones.Count];
        foreach (var b in data.Bones) mBones[b.Index] = new Bone(b, this, b.Parent is { } p ? mBones[p.Index] : null);
        mSlots = new Slot[data.Slots.Count];
        foreach (var s in data.Slots) mSlots[s.Index] = new Slot(s, mBones[s.Bone.Index]);
        mDrawOrder = new List<Slot>(mSlots);
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonDataAsset Data { get; }
    public IReadOnlyList<Bone> Bones => mBones;
    public IReadOnlyList<Slot> Slots => mSlots;

    /// <summary>Slots back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder => mDrawOrder;

    public Bone? RootBone => mBones.Length > 0 ? mBones[0] : null;

    /// <summary>The skin looked up first; none uses the default skin only.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Tint of the whole skeleton, RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Offset of the root bone in skeleton space.</summary>
    public float X { get; set; }
    public float Y { get; set; }

    /// <summary>Recomputes every bone's skeleton-space transform, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in mBones) b.UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in mBones) b.SetToSetupPose();
    }

    /// <summary>Setup colours and attachments, and the draw order of the data.</summary>
    public void SetSlotsToSetupPose()
    {
        mDrawOrder.Clear();
        mDrawOrder.AddRange(mSlots);
        foreach (var s in mSlots) s.SetToSetupPose();
    }

    public Bone? FindBone(string name) => Data.FindBone(name) is { } d ? mBones[d.Index] : null;

    public Slot? FindSlot(string name) => Data.FindSlot(name) is { } d ? mSlots[d.Index] : null;

    /// <summary>Switches to the named skin; an unknown name is an error.</summary>
    public void SetSkin(string skinName) =>
        SetSkin(Data.FindSkin(skinName) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no skin '{skinName}'.", nameof(skinName)));

    /// <summary>
    /// Switches skins; a slot showing an attachment gets the attachment of the same name from the new skin when it has
    /// one. <see cref="SetSlotsToSetupPose"/> afterwards shows the new skin's setup attachments.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (skin == Skin) return;
        Skin = skin;
        if (skin is null) return;
        foreach (var s in mSlots)
        {
            if (s.Attachment is { } current && skin.GetAttachment(s.Data.Index, current.Name) is { } replacement) s.Attachment = replacement;
        }
    }

    /// <summary>The attachment of the current skin, then of the default skin; none when neither has it.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);

    /// <summary>Shows the named attachment in the named slot (none clears it); unknown names are errors.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no slot '{slotName}'.", nameof(slotName));
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException($"Slot '{slotName}' of skeleton '{Data.Name}' has no attachment '{attachmentName}'.", nameof(attachmentName));
    }
}

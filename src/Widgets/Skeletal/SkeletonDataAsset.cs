namespace Widgets.Skeletal;

/// <summary>
/// Skeleton data ready to pose: bones (parents first), slots in draw order, skins, events and animations in file
/// order, with the attachments' pictures cut from the atlas. Shared by every <see cref="Skeleton"/> made from it and
/// never changed by them. Read with <see cref="SkeletonJson"/>.
/// </summary>
public sealed class SkeletonDataAsset
{
    private readonly Dictionary<string, BoneData> mBones;
    private readonly Dictionary<string, SlotData> mSlots;
    private readonly Dictionary<string, Skin> mSkins;
    private readonly Dictionary<string, EventData> mEvents;
    private readonly Dictionary<string, Animation> mAnimations;

    internal SkeletonDataAsset(string name, float scale, Atlas? atlas, List<BoneData> bones, List<SlotData> slots, List<Skin> skins,
        List<EventData> events, List<Animation> animations)
    {
        Name = name;
        Scale = scale;
        Atlas = atlas;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Events = events;
        Animations = animations;
        mBones = bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
        mSlots = slots.ToDictionary(s => s.Name, StringComparer.Ordinal);
        mSkins = skins.ToDictionary(s => s.Name, StringComparer.Ordinal);
        mEvents = events.ToDictionary(e => e.Name, StringComparer.Ordinal);
        mAnimations = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        DefaultSkin = FindSkin(DefaultSkinName);
    }

    public const string DefaultSkinName = "default";

    public string Name { get; }

    /// <summary>The factor the file's lengths were multiplied by when read.</summary>
    public float Scale { get; }

    /// <summary>The atlas the attachments' pictures come from; none when read without pictures.</summary>
    public Atlas? Atlas { get; }

    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyList<Skin> Skins { get; }
    public IReadOnlyList<EventData> Events { get; }

    /// <summary>Animations in the order of the file.</summary>
    public IReadOnlyList<Animation> Animations { get; }

    /// <summary>The skin named "default", consulted after the current skin.</summary>
    public Skin? DefaultSkin { get; }

    public BoneData? FindBone(string name) => mBones.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => mSlots.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => mSkins.GetValueOrDefault(name);
    public EventData? FindEvent(string name) => mEvents.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => mAnimations.GetValueOrDefault(name);

    public override string ToString() => Name;
}

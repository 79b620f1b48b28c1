using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using ScriptBinding;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Ui;

/// <summary>
/// The scripts' handle on the skeletal animation of its object: start and destroy callbacks with <see cref="data"/>,
/// the animation state's callbacks (after <see cref="AddEventHandler"/>), tint, mask mode, the animations and their
/// durations, and pictures swapped into slots. Without a skeletal animation on the object the operations do nothing.
/// Script callbacks run on the main thread, during the skeleton's update; a failing one is logged.
/// </summary>
[ScriptExport]
public sealed class LuaSpine : Behaviour
{
    public const string MaterialShader = "Sprites/Default";

    [ScriptMember] public LuaFunction? onStart;
    [ScriptMember] public LuaFunction? onDestroy;
    [ScriptMember] public LuaFunction? onEventHandler;
    [ScriptMember] public LuaFunction? onAnimationStart;
    [ScriptMember] public LuaFunction? onAnimationEnd;
    [ScriptMember] public LuaFunction? onAnimationComplete;
    [ScriptMember] public object? data;

    private readonly Action<TrackEntry, SkeletonEvent> mOnEvent;
    private readonly Action<TrackEntry> mOnStart;
    private readonly Action<TrackEntry> mOnComplete;
    private readonly Action<TrackEntry> mOnEnd;
    private AnimationState? mSubscribed;
    private int mSubscriptions;

    public LuaSpine()
    {
        mOnEvent = (_, e) => HandleEvent(e);
        mOnStart = entry => ScriptCall.Try(onAnimationStart, this, nameof(onAnimationStart), entry);
        mOnComplete = entry => ScriptCall.Try(onAnimationComplete, this, nameof(onAnimationComplete), entry);
        mOnEnd = _ => ScriptCall.Try(onAnimationEnd, this, nameof(onAnimationEnd));
    }

    /// <summary>The skeletal animation on this object; none when it has none or it has no data.</summary>
    public SkeletonAnimation? Skeleton => SceneObject.GetComponent<SkeletonAnimation>() is { IsValid: true } s ? s : null;

    [ScriptMember]
    public static LuaSpine Get(SceneObject go) => go.GetComponent<LuaSpine>() ?? go.AddComponent<LuaSpine>();

    [ScriptMember]
    public static LuaSpine Get(Transform trans) => Get(trans.SceneObject);

    [ScriptMember]
    public static LuaSpine Get(Component com) => Get(com.SceneObject);

    [ScriptMember]
    public static LuaSpine GetSceneObject(SceneObject go) => Get(go);

    [ScriptMember]
    public static LuaSpine Get(SceneObject go, object? data) => With(Get(go), data);

    [ScriptMember]
    public static LuaSpine Get(Transform trans, object? data) => With(Get(trans), data);

    [ScriptMember]
    public static LuaSpine Get(Component com, object? data) => With(Get(com), data);

    private static LuaSpine With(LuaSpine spine, object? data)
    {
        spine.data = data;
        return spine;
    }

    /// <summary>
    /// Forwards the animation state's user events to <see cref="HandleEvent"/>, starts to <see cref="onAnimationStart"/>,
    /// completions to <see cref="onAnimationComplete"/> and ends to <see cref="onAnimationEnd"/>, each while its function
    /// is set. Each call subscribes once more.
    /// </summary>
    [ScriptMember]
    public void AddEventHandler()
    {
        if (Skeleton?.State is not { } state) return;
        if (mSubscribed != state)
        {
            Unsubscribe();
            mSubscribed = state;
        }
        state.Event += mOnEvent;
        state.Start += mOnStart;
        state.Complete += mOnComplete;
        state.End += mOnEnd;
        mSubscriptions++;
    }

    /// <summary>An event as "name|seconds", the seconds with three decimals.</summary>
    public void HandleEvent(SkeletonEvent e) => Handler(e.Name, e.Time.ToString("F3", CultureInfo.InvariantCulture));

    /// <summary>Calls <see cref="onEventHandler"/> with <paramref name="name"/> + "|" + the text of <paramref name="type"/>.</summary>
    public void Handler(string name, object? type) =>
        ScriptCall.Try(onEventHandler, this, nameof(onEventHandler), name + "|" + Convert.ToString(type, CultureInfo.InvariantCulture));

    /// <summary>Tints the whole skeleton.</summary>
    [ScriptMember]
    public void SetColor(Color32 color)
    {
        if (Skeleton?.Skeleton is { } skeleton) skeleton.Color = new System.Numerics.Vector4(color.R, color.G, color.B, color.A) / 255f;
    }

    /// <summary>Seconds of the named animation; 0 without a skeletal animation; an unknown name is an error.</summary>
    [ScriptMember]
    public float GetAnimationDuration(string AnimationName)
    {
        if (Skeleton is not { } s) return 0f;
        return (s.SkeletonDataAsset!.FindAnimation(AnimationName)
            ?? throw new ArgumentException($"Skeleton '{s.SkeletonDataAsset.Name}' has no animation '{AnimationName}'.", nameof(AnimationName))).Duration;
    }

    /// <summary>"name,seconds" per animation in data order, joined by "|" (idle,1.000|atk,0.800); empty without a skeletal animation.</summary>
    [ScriptMember]
    public string GetAnimations()
    {
        if (Skeleton is not { } s) return "";
        return string.Join("|", s.SkeletonDataAsset!.Animations.Select(a => a.Name + "," + a.Duration.ToString("F3", CultureInfo.InvariantCulture)));
    }

    /// <summary>0: not masked; 1: visible inside sprite masks; any other value: visible outside them.</summary>
    [ScriptMember]
    public void setMaskInteraction(int type)
    {
        if (SceneObject.GetComponent<SkeletonAnimation>() is not { } s) return;
        s.MaskInteraction = type switch
        {
            0 => MaskInteraction.None,
            1 => MaskInteraction.VisibleInsideMask,
            _ => MaskInteraction.VisibleOutsideMask,
        };
    }

    /// <summary>Shows <paramref name="texture"/> in the named slot, by the kind of attachment the slot shows now.</summary>
    [ScriptMember]
    public void SetSkin(string slot, Texture? texture)
    {
        var found = FindSlot(slot);
        switch (found?.Attachment)
        {
            case MeshAttachment: CreateMeshAttachmentByTexture(found, texture); break;
            case RegionAttachment: CreateRegionAttachmentByTexture(found, texture); break;
        }
    }

    /// <summary>Shows <paramref name="texture"/> in the named slot when it shows a region attachment.</summary>
    [ScriptMember]
    public void SetSkinByRegion(string slot, Texture? texture) => CreateRegionAttachmentByTexture(FindSlot(slot), texture);

    /// <summary>Shows <paramref name="texture"/> in the named slot when it shows a mesh attachment.</summary>
    [ScriptMember]
    public void SetSkinByMesh(string slot, Texture? texture) => CreateMeshAttachmentByTexture(FindSlot(slot), texture);

    /// <summary>A region of the whole texture on a page of its own named after it, clamped at the edges; none for no or an undecodable texture.</summary>
    public AtlasRegion? CreateRegion(Texture? texture) =>
        UiTextures.FromAsset(texture as Texture2D) is { } picture ? AtlasRegion.WholeTexture(picture) : null;

    /// <summary>
    /// Replaces the slot's region attachment with a copy showing the whole texture upright (the skin's own attachment,
    /// shared by every skeleton of the data, is left alone). Returns the page's new material, or none.
    /// </summary>
    /// <remarks>
    /// The region is the plain upright quad (u 0→1, v 0→1, not turned): our pages have v = 0 at the top row, and the
    /// turned reading (u 0→1, v 1→0, 90°) would show the picture mirrored along its diagonal.
    /// </remarks>
    public Material? CreateRegionAttachmentByTexture(Slot? slot, Texture? texture)
    {
        if (slot?.Attachment is not RegionAttachment old || CreateRegion(texture) is not { } region) return null;
        var attachment = (RegionAttachment)old.Copy();
        attachment.Region = region;
        return Attach(slot, attachment, region, texture!);
    }

    /// <summary>Replaces the slot's mesh attachment with a new one of the same shape showing the whole texture. Returns the page's new material, or none.</summary>
    public Material? CreateMeshAttachmentByTexture(Slot? slot, Texture? texture)
    {
        if (slot?.Attachment is not MeshAttachment old || CreateRegion(texture) is not { } region) return null;
        var mesh = new MeshAttachment(old.Name)
        {
            Path = old.Path, Bones = old.Bones, Edges = old.Edges, Triangles = old.Triangles, Vertices = old.Vertices,
            WorldVerticesLength = old.WorldVerticesLength, HullLength = old.HullLength, RegionUVs = old.RegionUVs,
        };
        mesh.Region = region;
        mesh.UpdateUVs();
        return Attach(slot, mesh, region, texture!);
    }

    private static Material Attach(Slot slot, Attachment attachment, AtlasRegion region, Texture texture)
    {
        var json = JsonSerializer.Serialize(new { shader = MaterialShader, properties = new Dictionary<string, string> { ["_MainTex"] = texture.Name } });
        var material = new Material(texture.Name, Encoding.UTF8.GetBytes(json));
        region.Page.RendererObject = material;
        slot.Attachment = attachment;
        return material;
    }

    private Slot? FindSlot(string slot) => Skeleton?.Skeleton?.FindSlot(slot);

    protected override void OnStart() => ScriptCall.Try(onStart, this, nameof(onStart), data);

    protected override void OnDestroy()
    {
        ScriptCall.Try(onDestroy, this, nameof(onDestroy), data);
        Unsubscribe();
        ScriptCall.Release(onStart, onDestroy, onEventHandler, onAnimationStart, onAnimationEnd, onAnimationComplete);
        onStart = onDestroy = onEventHandler = onAnimationStart = onAnimationEnd = onAnimationComplete = null;
        data = null;
    }

    private void Unsubscribe()
    {
        if (mSubscribed is { } state)
        {
            for (var i = 0; i < mSubscriptions; i++)
            {
                state.Event -= mOnEvent;
                state.Start -= mOnStart;
                state.Complete -= mOnComplete;
                state.End -= mOnEnd;
            }
        }
        mSubscribed = null;
        mSubscriptions = 0;
    }
}

using System.Numerics;
using Engine.Scene;
using Shell.Resources;
using Shell.Util;
using Widgets.Skeletal;

namespace Shell.Ui;

/// <summary>
/// A hero's body made from a skeleton of the packaged resources ("Spine/sp_hero/{id}/{id}_SkeletonData"). It idles
/// on track 0; <see cref="SetAnimation"/> queues actions on track 1. Main thread only.
/// </summary>
public sealed class HeroBodySpine : UIAutoCommitBehaviour
{
    public const string ObjectName = "HeroBodyItemRenderer";
    public const string attackAnimation = "atk";
    public const string idleAnimation = "idle";
    public const string deathAnimation = "dead";
    public const string hitAnimation = "hit";
    public const string eventAttack = "Effects";
    public const string eventHurt = "EVENT_HURT";
    public const string moveAnimation = "move";

    /// <summary>The hero shown last.</summary>
    public static HeroBodySpine? mInstance;

    public SkeletonAnimation? mSkeletonAnimation;
    public SpineEventController? mSpineEvent;
    public float walkVelocity = 1f;
    public float runVelocity = 3f;
    public string mCurrentAnim = "";
    public bool mLoop;
    public int mData;
    public bool mIsInit;
    public int mTrackIndex;

    /// <summary>The packaged-resources path of a hero's skeleton data, without extension.</summary>
    public static string SkeletonPath(string resId) => AssetURI.GetSpinePath(resId) + "_SkeletonData";

    /// <summary>
    /// A hero object under <paramref name="parent"/>, scaled <paramref name="scale"/> × 100, playing "move" in a loop.
    /// <paramref name="direction"/>, <paramref name="sortingOrder"/> and <paramref name="type"/> are accepted and not used.
    /// Missing data is logged and leaves the skeleton empty.
    /// </summary>
    public static HeroBodySpine Show(Transform parent, string resId, string direction, float scale, int sortingOrder, int type)
    {
        var obj = new SceneObject(parent.SceneObject.World, ObjectName, parent) { Layer = parent.SceneObject.Layer };
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = new Vector3(scale * 100f);
        var hero = obj.AddComponent<HeroBodySpine>();
        mInstance = hero;
        var skeleton = obj.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SpineAssets.FromPackaged(SkeletonPath(resId));
        skeleton.Initialize(false);
        skeleton.Loop = true;
        skeleton.AnimationName = moveAnimation;
        hero.mSkeletonAnimation = skeleton;
        return hero;
    }

    /// <summary>Routes the skeleton's event controller to <see cref="Handler"/> and idles on track 0.</summary>
    public override void CommitData()
    {
        if (mSkeletonAnimation is not { State: { } state }) return;
        mSpineEvent = mSkeletonAnimation.SceneObject.GetComponent<SpineEventController>();
        if (mSpineEvent is not null) mSpineEvent.eventHandler = Handler;
        mCurrentAnim = idleAnimation;
        mTrackIndex = 0;
        state.SetAnimation(0, idleAnimation, true);
        mIsInit = true;
    }

    /// <summary>Queues <paramref name="anim"/> on track 1 after what plays there; an animation the skeleton lacks is logged.</summary>
    public void SetAnimation(string anim, bool loop)
    {
        if (mSkeletonAnimation?.State is not { } state) return;
        if (state.Data.FindAnimation(anim) is not { } animation)
        {
            Logger.Log("HeroBodySpine: the skeleton has no animation '" + anim + "'");
            return;
        }
        mCurrentAnim = anim;
        mLoop = loop;
        mTrackIndex = 1;
        state.AddAnimation(1, animation, loop, 0f);
    }

    public void SetDefaultData(int heroid, string anim, bool loop)
    {
        mData = heroid;
        mLoop = loop;
        mCurrentAnim = idleAnimation;
        InvalidNow();
    }

    /// <summary>Switches the skeleton's skin and puts its slots back to the setup pose; an unknown skin is logged.</summary>
    public void SetSpineSkin(string name)
    {
        if (mSkeletonAnimation?.Skeleton is not { } skeleton) return;
        if (skeleton.Data.FindSkin(name) is not { } skin)
        {
            Logger.Log("HeroBodySpine: the skeleton has no skin '" + name + "'");
            return;
        }
        skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();
    }

    public void Handler(string type, object? data)
    {
        if (type == eventAttack) Logger.Log("Attack!");
        else if (type == eventHurt) Logger.Log("Hurt!");
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }
}

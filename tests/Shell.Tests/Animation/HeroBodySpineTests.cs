/*
 * Drives HeroBodySpine through its static Show and its instance calls, then reads the skeleton's
 * tracks, slots and the shell log. The hero comes from packaged resources that the constructor
 * writes into the world's temporary folder, so they exist before a test calls Show. Track 0
 * carries the base loop (move, then idle) and track 1 the actions laid over it. The last test
 * takes the other route and loads the same hero from the built bundles in a ScreenWorld.
 */
using System.Numerics;
using Shell.Resources;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets.Skeletal;

namespace Shell.Tests.Animation;

/// <summary>The standalone hero body over the repository's hero skeleton.</summary>
public sealed class HeroBodySpineTests : IDisposable
{
    private readonly AnimationWorld mWorld = new();

    public HeroBodySpineTests() => HeroContent.WritePackaged(mWorld.Folder);

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void Show_builds_a_scaled_hero_from_the_packaged_resources_walking_in_a_loop()
    {
        var parent = mWorld.Panel("Team", 1).Transform;
        var hero = HeroBodySpine.Show(parent, HeroContent.Id, "left", 0.5f, 3, 1);
        Assert.Same(hero, HeroBodySpine.mInstance);
        Assert.Equal(HeroBodySpine.ObjectName, hero.SceneObject.Name);
        Assert.Same(parent, hero.Transform.Parent);
        // The scale argument is multiplied by 100: 0.5 gives 50 on each axis.
        Assert.Equal(new Vector3(50f), hero.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, hero.Transform.LocalPosition);
        var entry = hero.mSkeletonAnimation!.State!.GetCurrent(0)!;
        Assert.Equal((HeroBodySpine.moveAnimation, true), (entry.AnimationName, entry.Loop));
        mWorld.Frames(10);
        Assert.NotEmpty(mWorld.Device.LastFrameGeometry);
    }

    /// <summary>
    /// Show starts "move" on track 0, and SetDefaultData takes effect by the next frame, when idle
    /// replaces it. The event controller is added before that, so the hero has a handler by the
    /// time the frame is over.
    /// </summary>
    [Fact]
    public void The_commit_idles_on_track_0_and_routes_the_skeleton_events_to_the_handler()
    {
        var hero = HeroBodySpine.Show(mWorld.Panel("Team", 1).Transform, HeroContent.Id, "", 1f, 0, 0);
        hero.SceneObject.AddComponent<SpineEventController>();
        hero.SetDefaultData(7, "ignored", true);
        mWorld.Frames();
        var state = hero.mSkeletonAnimation!.State!;
        Assert.Equal((7, true, HeroBodySpine.idleAnimation), (hero.mData, hero.mLoop, hero.mCurrentAnim));
        Assert.Equal(HeroBodySpine.idleAnimation, state.GetCurrent(0)!.AnimationName);
        Assert.NotNull(hero.mSpineEvent);
        mWorld.Frames(); // the ended "move" reaches the controller's log
        Assert.Contains("An animation ended!", AnimationWorld.Log());

        hero.SetAnimation(HeroBodySpine.attackAnimation, false);
        Assert.Equal(HeroBodySpine.attackAnimation, state.GetCurrent(1)!.AnimationName);
        Assert.Equal(HeroBodySpine.idleAnimation, state.GetCurrent(0)!.AnimationName);
        // 30 frames are half a second. The attack lasts 0.9 seconds, so its event has fired but it
        // still holds track 1 when the hit is requested below.
        mWorld.Frames(30);
        Assert.Contains("Attack!", AnimationWorld.Log());
        Assert.DoesNotContain("Hurt!", AnimationWorld.Log());

        // a second action waits for the first to end
        hero.SetAnimation(HeroBodySpine.hitAnimation, false);
        Assert.Equal(HeroBodySpine.attackAnimation, state.GetCurrent(1)!.AnimationName);
        // One second has now passed since the attack began. It ended at 0.9, so the queued hit has
        // been running for about 0.1 seconds, long enough for its own event.
        mWorld.Frames(30);
        Assert.Equal(HeroBodySpine.hitAnimation, state.GetCurrent(1)!.AnimationName);
        Assert.Contains("Hurt!", AnimationWorld.Log());
    }

    [Fact]
    public void A_skin_switch_shows_the_new_pictures_and_unknown_names_are_logged()
    {
        var hero = HeroBodySpine.Show(mWorld.Panel("Team", 1).Transform, HeroContent.Id, "", 1f, 0, 0);
        var torso = hero.mSkeletonAnimation!.Skeleton!.FindSlot("torso")!;
        Assert.Equal("torso", ((RegionAttachment)torso.Attachment!).Region!.Name);
        hero.SetSpineSkin("gold");
        Assert.Equal("torso_gold", ((RegionAttachment)torso.Attachment!).Region!.Name);
        // Neither unknown name may throw. Each leaves a log line, and track 1 stays empty because
        // "fly" never reaches it.
        hero.SetSpineSkin("silver");
        hero.SetAnimation("fly", true);
        Assert.Contains("HeroBodySpine: the skeleton has no skin 'silver'", AnimationWorld.Log());
        Assert.Contains("HeroBodySpine: the skeleton has no animation 'fly'", AnimationWorld.Log());
        Assert.Null(hero.mSkeletonAnimation.State!.GetCurrent(1));
    }

    /// <summary>
    /// Show returns a hero even when its data is missing, only with an invalid skeleton. The later
    /// calls must tolerate that, and an exception raised during a frame would show up in the
    /// world's error list.
    /// </summary>
    [Fact]
    public void A_hero_without_data_is_logged_and_does_nothing()
    {
        var hero = HeroBodySpine.Show(mWorld.Panel("Team", 1).Transform, "404", "", 1f, 0, 0);
        Assert.False(hero.mSkeletonAnimation!.IsValid);
        Assert.Contains("Skeleton data 'Spine/sp_hero/404/404_SkeletonData' is missing", AnimationWorld.Log());
        hero.SetDefaultData(1, "", false);
        hero.SetAnimation(HeroBodySpine.attackAnimation, false);
        hero.SetSpineSkin("gold");
        mWorld.Frames(3);
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void The_hero_bundle_of_the_content_build_gives_the_scripts_its_animations()
    {
        using var screens = new ScreenWorld();
        var data = SpineAssets.FromBundles(AssetURI.GetSpineSkeletonPath(HeroContent.Id, "left"));
        Assert.NotNull(data);
        var obj = new Engine.Scene.SceneObject(screens.World, "Hero");
        var s = obj.AddComponent<SkeletonAnimation>();
        s.SkeletonDataAsset = data;
        s.Initialize(false);
        Assert.Equal("idle,1.200|move,0.800|atk,0.900|hit,0.400|dead,1.000", LuaSpine.Get(obj).GetAnimations());
        // Both directions must yield the same data instance, not just equal data.
        Assert.Same(data, SpineAssets.FromBundles(AssetURI.GetSpineSkeletonPath(HeroContent.Id, "right")));
    }
}

/*
 * Exercises the effect manager's static factories: the screen locker, the touch ripple, frame
 * effects made from an atlas and the name banners. A test calls a factory, advances the world by
 * hand with Frames or RunUntil, and reads the resulting objects under the UI root. A frame lasts
 * 1/60 s, which turns the expected durations into frame counts. Tests for missing content remove
 * entries from the asset manager's name table before they call the factory.
 */
using System.Numerics;
using System.Text;
using AssetKind = Engine.Assets.AssetKind;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Effects;

/// <summary>The effect manager over the game's effect art: the ripple's frames and template, the name banners.</summary>
public sealed class EffectManagerTests : IDisposable
{
    /// <summary>
    /// Pixel aimed at by the taps. The button from AddButton sits at the root's centre and so lies
    /// under it.
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);
    private readonly EffectsWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    private Transform Root => mWorld.Root.Transform;

    /// <summary>
    /// The count is returned as a function because it reads the captured variable; a plain int
    /// would stay at the 0 it had on return.
    /// </summary>
    private (Button Button, Func<int> Clicks) AddButton()
    {
        var widget = UiFactory.AddWidget<Widget>(Root, "Button", 200, 100, 5);
        var button = widget.SceneObject.AddComponent<Button>();
        // Touches are found by raycast, so the button needs a collider to be hit.
        UiFactory.AddCollider(widget.SceneObject);
        var clicks = 0;
        button.Clicked += _ => clicks++;
        return (button, () => clicks);
    }

    [Fact]
    public void The_screen_locker_takes_every_touch_until_it_is_destroyed()
    {
        var (_, clicks) = AddButton();
        mWorld.Frames(1);
        mWorld.Tap(Centre);
        // Shows that the button can be reached, so an unchanged count later on is the locker's
        // doing.
        Assert.Equal(1, clicks());

        var locker = EffectManager.LockScreen(Root);
        Assert.Equal((EffectManager.LockerObjectName, Root, Vector3.One, Vector3.Zero),
            (locker.Name, locker.Transform.Parent, locker.Transform.LocalScale, locker.Transform.LocalPosition));
        Assert.Equal(EffectManager.LockerDepth, locker.GetComponent<Panel>()!.Depth);
        Assert.Equal(new Vector3(Config.RealWidth, Config.RealHeight, 0f), locker.GetComponent<BoxCollider>()!.Size);
        mWorld.Tap(Centre);
        Assert.Equal(1, clicks());
        Assert.Same(locker, mWorld.Camera.Raycast(Centre));
        Assert.Same(locker, mWorld.Camera.Raycast(new Vector2(2, 748))); // corners too

        SceneObject.Destroy(locker);
        mWorld.Frames(1);
        mWorld.Tap(Centre);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void The_screen_locker_still_covers_a_window_that_changed_shape()
    {
        var locker = EffectManager.LockScreen(Root);
        mWorld.Frames(1);
        // Resized after the locker was made, so it has to adapt instead of being built at the
        // right size.
        mWorld.World.Screen.SetSize(2560, 1080);
        Assert.True(ScreenRefit.FollowScreen(mWorld.World));
        mWorld.Frames(1);
        // The UI height stays 750 and the width follows the screen's shape: 750 * 2560 / 1080 =
        // 1777.8, rounded to 1778.
        Assert.Equal(new Vector3(1778f, 750f, 0f), locker.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((1778, 750), (locker.GetComponent<Widget>()!.Width, locker.GetComponent<Widget>()!.Height));
        Assert.Same(locker, mWorld.Camera.Raycast(new Vector2(2558, 2)));
    }

    [Fact]
    public void The_touch_ripple_shows_its_frames_where_the_screen_was_touched_and_goes_away()
    {
        var touch = new Vector2(300, 200);
        var effect = EffectManager.ShowClickEffect()!;
        // placed as the boot behaviour places it: the touch at depth 4 in world space, z 0
        effect.Transform.Position = mWorld.Camera.ScreenToWorld(touch, 4f) with { Z = 0f };

        Assert.Equal((EffectManager.ClickEffectName, Root, Vector3.One), (effect.Name, effect.Transform.Parent, effect.Transform.LocalScale));
        var sprite = effect.Transform.Find(EffectManager.ClickAnimationChild)!.SceneObject.GetComponent<Sprite>()!;
        Assert.Equal(EffectManager.ClickEffectName, sprite.Atlas!.Name);
        var shown = new List<string>();
        var elapsed = 0f;
        // Samples the sprite once a frame until the ripple is gone; the 2 s limit ends the loop if
        // it never goes.
        while (!effect.IsDestroyed && elapsed < 2f)
        {
            mWorld.Frames(1);
            elapsed += EffectsWorld.Frame;
            // A name is added only when it differs from the last one. At 30 pictures a second a
            // picture stays for about two frames, and it must be listed once.
            if (!effect.IsDestroyed && shown.LastOrDefault() != sprite.SpriteName) shown.Add(sprite.SpriteName!);
            if (shown.Count == 1) Assert.Equal(touch, mWorld.Camera.WorldToScreen(sprite.Transform.Position), new Vector2Comparer(0.01f));
        }

        Assert.True(effect.IsDestroyed);
        Assert.Equal(["ripple_01", "ripple_02", "ripple_03", "ripple_04", "ripple_05", "ripple_06"], shown);
        // 6 / 30 = 0.2 s, with room for the frame steps at both ends.
        Assert.InRange(elapsed, 0.15f, 0.3f); // six frames at 30 a second
    }

    [Fact]
    public void Every_touch_gets_its_own_ripple()
    {
        var first = EffectManager.ShowClickEffect()!;
        // Four frames are about 0.07 s, well inside the 0.2 s life of a ripple, so the two
        // overlap.
        mWorld.Frames(4);
        var second = EffectManager.ShowClickEffect()!;
        mWorld.RunUntil(() => first.IsDestroyed, 1f);
        Assert.False(second.IsDestroyed);
        mWorld.RunUntil(() => second.IsDestroyed, 1f);
    }

    [Theory]
    [InlineData("its template is not in any bundle")]
    [InlineData("there is no UI root")]
    [InlineData("its template has no animation on its child")]
    public void There_is_no_ripple_when(string situation)
    {
        switch (situation)
        {
            case "its template is not in any bundle":
                // Both keys go, the file name and the full path, so neither way of looking up the
                // template finds a bundle.
                AssetManager.Instace.dicABName.Remove("ClickEffects.prefab");
                AssetManager.Instace.dicABName.Remove("Animations/UIEffect/ClickEffects/ClickEffects.prefab");
                break;
            case "there is no UI root":
                SceneObject.DestroyImmediate(mWorld.Root.SceneObject);
                break;
            default:
                // AddBundle records the template's file name against the test bundle in place of
                // the built one. This template has a sprite on its child but no animation.
                mWorld.AddBundle("test/ripple.vessk3d", (AssetKind.Template, "Animations/UIEffect/ClickEffects/ClickEffects.prefab",
                    Encoding.UTF8.GetBytes("object ClickEffects\n  object Effect\n    component Sprite\n    end\n  end\nend\n")));
                break;
        }
        // Counted after the situation is set up, because the setup itself may remove objects.
        // Inactive components are included, so a half-built effect left hidden in the scene would
        // change the sum.
        var before = mWorld.World.Roots.Sum(r => r.GetComponentsInChildren<Component>(includeInactive: true).Count);
        Assert.Null(EffectManager.ShowClickEffect());
        Assert.Equal(before, mWorld.World.Roots.Sum(r => r.GetComponentsInChildren<Component>(includeInactive: true).Count));
    }

    [Fact]
    public void A_frame_effect_is_made_idle_over_the_atlas_frames_of_its_prefix_above_the_parents_widgets()
    {
        var parent = UiFactory.AddChild(Root, "Card").Transform;
        UiFactory.AddWidget<Widget>(parent, "Face", 100, 100, 7);

        var animation = EffectManager.Show(EffectManager.ClickEffectName, "ripple_0", parent)!;

        var sprite = animation.SceneObject.GetComponent<Sprite>()!;
        Assert.Equal((EffectManager.EffectObjectName, parent), (animation.SceneObject.Name, animation.Transform.Parent));
        // The depth is one above the highest widget already under the parent: Face is at 7, so the
        // effect gets 8.
        Assert.Equal((8, "ripple_01", 96, 96), (sprite.Depth, sprite.SpriteName, sprite.Width, sprite.Height));
        Assert.Equal(6, animation.SpriteNames.Count);
        mWorld.Frames(20);
        // 20 frames are 0.33 s, longer than one run of the six pictures, so a still unchanged
        // picture proves that nothing plays before Play is called.
        Assert.Equal("ripple_01", sprite.SpriteName);

        // Looping is on by default, and a looping animation never reaches the finish that
        // destroyOnFinish waits for.
        animation.loop = false;
        animation.destroyOnFinish = true;
        animation.Play();
        mWorld.RunUntil(() => animation.SceneObject.IsDestroyed, 1f);
        Assert.False(parent.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_frame_effect_with_its_own_panel_animates_a_child_sprite()
    {
        var animation = EffectManager.Show(EffectManager.ClickEffectName, "ripple_", 12, Root, 3)!;

        // In this overload the returned animation sits on a child; the object that carries the
        // panel is its parent.
        var effect = animation.Transform.Parent!.SceneObject;
        var panel = effect.GetComponent<Panel>()!;
        Assert.Equal((EffectManager.EffectObjectName, Root, 12, 3), (effect.Name, effect.Transform.Parent, panel.Depth, panel.SortingOrder));
        Assert.Same(panel, animation.SceneObject.GetComponent<Sprite>()!.Panel);
        Assert.Equal(0, animation.SceneObject.GetComponent<Sprite>()!.Depth);
        animation.Play();
        mWorld.Frames(10);
        // After 10 frames, 0.17 s, a run at 30 pictures a second is near its fifth step and has
        // not yet come round to the first picture again.
        Assert.NotEqual("ripple_01", animation.SceneObject.GetComponent<Sprite>()!.SpriteName);
        mWorld.Frames(60); // it loops unless told otherwise
        Assert.True(animation.isPlaying);
    }

    [Fact]
    public void A_name_banner_pops_in_holds_fades_and_destroys_itself()
    {
        EffectManager.ShowName("name_victory", Root, 20);
        var banner = Root.Find(EffectManager.NameObjectName)!.SceneObject;
        var sprite = banner.GetComponentInChildren<Sprite>()!;
        var panel = banner.GetComponent<Panel>()!;
        Assert.Equal((new Vector3(3, 3, 1), 20), (banner.Transform.LocalScale, panel.Depth));
        Assert.Equal(("name_victory", 220, 72), (sprite.SpriteName, sprite.Width, sprite.Height));

        mWorld.Frames(10); // 0.15 s shrinking, the bounce has begun
        // The scale falls from 3 and passes below 1 before settling, so at 0.17 s the banner is
        // smaller than its final size.
        Assert.True(banner.Transform.LocalScale.X < 1f);
        mWorld.Frames(10);
        // Frame 20 is 0.33 s, past the 0.15 s shrink and the 0.1 s bounce.
        Assert.Equal(new Vector3(1, 1, 1), banner.Transform.LocalScale);
        mWorld.Frames(50); // 1.17 s: still holding
        Assert.Equal(1f, panel.Alpha);
        mWorld.Frames(15);
        // 85 frames are 1.42 s. The fade runs from 1.25 s to 1.75 s, so the alpha must lie
        // strictly between its two ends.
        Assert.InRange(panel.Alpha, 0.01f, 0.99f);

        // RunUntil returns just its own time, so the 85 frames already run are added to get the
        // banner's whole life.
        var total = 85 * EffectsWorld.Frame + mWorld.RunUntil(() => banner.IsDestroyed, 2f);
        Assert.InRange(total, 1.7f, 1.85f); // 0.15 + 0.1 + 1 + 0.5 s
    }

    [Fact]
    public void Two_banners_on_one_parent_each_go_their_own_way()
    {
        EffectManager.ShowName("name_victory", Root, 20);
        var first = Root.Find(EffectManager.NameObjectName)!.SceneObject;
        mWorld.Frames(42);
        EffectManager.ShowName("name_levelup", Root, 21);
        // Both banners have the same name, so the second is picked out by excluding the first.
        var second = Root.Children.Select(c => c.SceneObject).Single(o => o.Name == EffectManager.NameObjectName && o != first);

        mWorld.RunUntil(() => first.IsDestroyed, 3f);
        Assert.False(second.IsDestroyed);
        // The second banner started 42 frames, 0.7 s, later. When the first ends at about 1.75 s,
        // the second is 1.05 s old and has not begun to fade at 1.25 s.
        Assert.Equal(1f, second.GetComponent<Panel>()!.Alpha);
        var lag = mWorld.RunUntil(() => second.IsDestroyed, 3f);
        Assert.InRange(lag, 0.6f, 0.8f);
        Assert.False(Root.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Missing_atlases_make_no_effect()
    {
        // Without these two entries the banner's atlas cannot be found, so ShowName has nothing to
        // draw from.
        AssetManager.Instace.dicABName.Remove("Controls.atlas");
        AssetManager.Instace.dicABName.Remove("Modules/Common/Controls.atlas");
        var children = Root.ChildCount;

        Assert.Null(EffectManager.Show("Nope", "x", Root));
        Assert.Null(EffectManager.Show("Nope", "x", 3, Root, 1));
        EffectManager.ShowName("name_victory", Root, 5);

        // An unchanged child count shows that no empty container was left behind either.
        Assert.Equal(children, Root.ChildCount);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal but could hash differently, so one
        /// shared hash leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

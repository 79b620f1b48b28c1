/*
 * Checks a sprite-swapping animation by stepping a test world frame by frame and reading the name
 * the sprite beside it shows. Make builds the atlas, the sprite and the animation; a test sets its
 * options before the first stepped frame, then calls Play and steps. The world belongs to the test
 * instance and is disposed with it.
 */
using Engine.Scene;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Effects;

public sealed class UIAnimationTests : IDisposable
{
    private readonly ShellTestWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    private UIAnimation Make(string prefix, params string[] frames)
    {
        // The frames sit side by side, 8 pixels each, so a 64-pixel texture holds at most eight:
        // frame 2 starts at x = 16.
        var atlas = new Atlas("frames", new UiTexture("frames", 64, 8), frames.Select((f, i) => new SpriteData(f, i * 8, 0, 8, 8)));
        var obj = new SceneObject(mWorld.World, "Anim");
        obj.AddComponent<Sprite>().Atlas = atlas;
        var animation = obj.AddComponent<UIAnimation>();
        animation.prefix = prefix;
        return animation;
    }

    [Theory]
    [InlineData("run_", new[] { "run_01", "run_02" })]
    [InlineData("", new[] { "run_01", "run_02", "walk_01" })]
    [InlineData("jump", new string[0])]
    public void The_frames_are_the_atlas_sprites_of_the_prefix_in_name_order(string prefix, string[] expected)
    {
        var animation = Make(prefix, "walk_01", "run_02", "run_01");
        mWorld.Frames(1); // built at start
        Assert.Equal(expected, animation.SpriteNames);
        if (expected.Length > 0) Assert.Equal(expected[0], animation.SceneObject.GetComponent<Sprite>()!.SpriteName);
    }

    [Fact]
    public void A_run_that_does_not_loop_finishes_once_on_its_last_frame()
    {
        var animation = Make("", "a1", "a2", "a3");
        animation.loop = false;
        var finished = 0;
        var elapsed = 0f;
        animation.onFinished = () => finished++;
        animation.Play();
        // The one-second cap ends the loop when the handler is never called, so a failure shows in
        // the asserts and not as a hang.
        while (finished == 0 && elapsed < 1f)
        {
            mWorld.Frames(1);
            elapsed += 1f / 60f;
        }
        // Thirty more steps give a second finish the time to happen, which the count of 1 rules
        // out.
        mWorld.Frames(30);

        Assert.Equal(1, finished);
        // In steps of 1/60 s this range admits 6, 7 or 8 steps for the three frames.
        Assert.InRange(elapsed, 0.09f, 0.14f);
        Assert.Equal("a3", animation.SceneObject.GetComponent<Sprite>()!.SpriteName);
        Assert.False(animation.isPlaying);
        Assert.False(animation.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_looping_run_starts_over_and_pausing_holds_the_frame()
    {
        var animation = Make("", "a1", "a2", "a3");
        var sprite = animation.SceneObject.GetComponent<Sprite>()!;
        var seen = new List<string>();
        animation.Play();
        for (var i = 0; i < 30; i++)
        {
            mWorld.Frames(1);
            // Records changes of name, not steps; on the empty list LastOrDefault is null, so the
            // first name is recorded too.
            if (seen.LastOrDefault() != sprite.SpriteName) seen.Add(sprite.SpriteName!);
        }
        Assert.Equal(["a1", "a2", "a3", "a1", "a2", "a3"], seen.Take(6));

        animation.Pause();
        var held = sprite.SpriteName;
        mWorld.Frames(20);
        Assert.Equal(held, sprite.SpriteName);
        // Resetting a paused run shows the first frame at once, with no step in between, and sets
        // it playing again.
        animation.ResetToBeginning();
        Assert.Equal("a1", sprite.SpriteName);
        Assert.True(animation.isPlaying);
    }

    [Fact]
    public void A_single_frame_never_advances_nor_finishes()
    {
        var animation = Make("", "only");
        animation.loop = false;
        // Makes a wrong finish visible, since the object would then be destroyed within the 60
        // steps.
        animation.destroyOnFinish = true;
        animation.Play();
        mWorld.Frames(60);
        Assert.False(animation.SceneObject.IsDestroyed);
        Assert.True(animation.isPlaying);
    }

    [Fact]
    public void A_failing_finish_handler_still_lets_a_self_destroying_run_go()
    {
        var animation = Make("", "a1", "a2");
        animation.loop = false;
        animation.destroyOnFinish = true;
        animation.onFinished = () => throw new InvalidOperationException("boom");
        animation.Play();
        mWorld.Frames(10);
        Assert.True(animation.SceneObject.IsDestroyed);
        // The handler's exception ends up in the world's error list and does not stop the
        // destruction.
        Assert.Contains(mWorld.Errors, e => e.Contains("boom"));
    }
}

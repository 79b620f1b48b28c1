/*
 * Drives sprite animations frame by frame in a small world and checks what is shown, which
 * callbacks run and what Lua may reach. Add puts an animation on a coin sprite, mWorld.Frames runs
 * engine frames of a given step, and Shown reads the sprite name that results. The timings rest on
 * a default rate of 30 frames a second, so the three run_ frames last 0.1 s. The later tests cover
 * the variant that moves its object to a target, turns it and mirrors it.
 */
using Engine.Scene;
using ScriptBinding;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Animation;

/// <summary>Frame animations over atlas sprites: frame selection, timing, events, and what scripts may touch.</summary>
public sealed class UIAnimationTests : IDisposable
{
    private static readonly Lazy<Atlas> mAtlas = new(() => new AtlasBuilder()
        .Add("run_01", 10, 10, TestSpine.Pixels(10, 10))
        .Add("run_02", 12, 14, TestSpine.Pixels(12, 14))
        .Add("run_03", 16, 8, TestSpine.Pixels(16, 8))
        .Add("walk_01", 10, 10, TestSpine.Pixels(10, 10))
        .Build("frames"));

    private readonly AnimationWorld mWorld = new(withScripts: true);

    public void Dispose() => mWorld.Dispose();

    private T Add<T>(string prefix = "run_", bool loop = true) where T : UIAnimation, new()
    {
        // The coin starts on walk_01 at 40 by 40, which no run_ frame matches, so a test can tell
        // an untouched sprite from an animated one.
        var sprite = UiFactory.AddSprite(mWorld.Panel("P", 1).Transform, "Coin", mAtlas.Value, "walk_01", 40, 40, 1, default, SpriteType.Simple);
        var a = sprite.SceneObject.AddComponent<T>();
        a.prefix = prefix;
        a.loop = loop;
        return a;
    }

    /// <summary>
    /// The null-forgiving marks only silence the compiler: while the animation has no sprite this
    /// throws, so call it after a frame has run.
    /// </summary>
    private static string Shown(UIAnimation a) => a.mSprite!.SpriteName!;

    [Theory]
    [InlineData("run_", "run_01,run_02,run_03")]
    [InlineData("", "run_01,run_02,run_03,walk_01")]
    [InlineData("walk", "walk_01")]
    [InlineData("jump", "")]
    public void The_frames_are_the_atlas_sprites_starting_with_the_prefix_in_name_order(string prefix, string frames)
    {
        var a = Add<UIAnimation>(prefix);
        mWorld.Frames();
        Assert.Equal(frames, string.Join(",", a.SpriteNames));
        Assert.Equal(frames.Length == 0 ? "walk_01" : frames.Split(',')[0], Shown(a));
        Assert.True(a.mIsBuild);
    }

    [Fact]
    public void A_single_run_finishes_once_after_its_frames_and_keeps_its_last_frame()
    {
        var a = Add<UIAnimation>(loop: false);
        var finished = new List<float>();
        a.onFinished = () => finished.Add(mWorld.World.Time.Time);
        a.Play();
        // Sixty steps of 1/120 s cover 0.5 s, five times the length of the run, so a second finish
        // would show up in the list.
        mWorld.Frames(60, 1f / 120f);
        var at = Assert.Single(finished);
        Assert.InRange(at, 0.1f, 0.1f + 2f / 120f);
        Assert.Equal("run_03", Shown(a));
        Assert.False(a.isPlaying);
        // The index is back at 0 although the sprite still shows the last frame.
        Assert.Equal(0, a.mIndex);
    }

    [Fact]
    public void A_loop_wraps_to_its_first_frame_and_no_engine_frame_advances_more_than_one()
    {
        var a = Add<UIAnimation>();
        a.Play();
        mWorld.Frames();
        // 0.3 s is nine frame times at 30 a second, yet only one step is taken, from run_01 to
        // run_02.
        mWorld.Frames(1, 0.3f);
        Assert.Equal("run_02", Shown(a));
        mWorld.Frames(1, 0.3f);
        mWorld.Frames(1, 0.3f);
        Assert.Equal("run_01", Shown(a));
        Assert.True(a.isPlaying);
        a.Pause();
        mWorld.Frames(3, 0.3f);
        Assert.Equal("run_01", Shown(a));
    }

    [Theory]
    [InlineData(false, "0,1,2")]
    [InlineData(true, "")]
    public void Frame_events_fire_as_a_single_run_leaves_their_frame_and_never_in_a_loop(bool loop, string heard)
    {
        var a = Add<UIAnimation>(loop: loop);
        mWorld.Frames();
        var log = new List<int>();
        for (var f = 0; f < 3; f++)
        {
            // A copy for each pass: the closures would otherwise share f, which is 3 by the time
            // they run.
            var frame = f;
            a.AddEvent(frame, () => log.Add(frame));
            a.AddEvent(frame, () => log.Add(100 + frame)); // the first one stays
        }
        a.Play();
        // A step of 0.05 s is longer than the frame time of 1/30 s, so twenty steps get through
        // all three frames and, in a loop, wrap several times without an event.
        mWorld.Frames(20, 1f / 20f);
        Assert.Equal(heard, string.Join(",", log));
    }

    [Fact]
    public void An_event_past_the_last_frame_is_logged_and_kept_and_clearing_drops_them_all()
    {
        var a = Add<UIAnimation>(loop: false);
        mWorld.Frames();
        a.AddEvent(4, () => { });
        Assert.Contains("Error: Coin Wrong event callback!", AnimationWorld.Log());
        Assert.True(a.mFrameEvent.ContainsKey(4));
        a.AddEvent(3, () => { });
        Assert.Single(AnimationWorld.Log(), l => l.Contains("Wrong event callback"));
        a.ClearFrameEvent();
        Assert.Empty(a.mFrameEvent);
    }

    [Fact]
    public void Reset_shows_the_first_frame_at_once_and_pixel_snap_takes_each_frames_size()
    {
        var a = Add<UIAnimation>(loop: false);
        a.pixelSnap = true;
        a.Play();
        // The first of these engine frames leaves run_01 showing and the other two advance to
        // run_03, so the run has not finished yet.
        mWorld.Frames(3, 0.1f);
        Assert.Equal("run_03", Shown(a));
        Assert.Equal((16, 8), (a.width, a.height));
        a.ResetToBeginning();
        // No engine frame runs after the reset, so sprite and size must both change inside the
        // call.
        Assert.Equal("run_01", Shown(a));
        Assert.Equal((10, 10), (a.width, a.height));
        Assert.True(a.isPlaying);
    }

    [Fact]
    public void Removing_frames_rebuilds_the_list_and_shows_the_first_frame_left()
    {
        var a = Add<UIAnimation>();
        mWorld.Frames();
        a.CurrentFrame = 2;
        Assert.Equal("run_03", Shown(a));
        // The arguments are a start index and a count: this takes out run_01 alone, and the
        // display goes from run_03 to the first frame left.
        a.RemoveFreames(0, 1);
        Assert.Equal(["run_02", "run_03"], a.SpriteNames);
        Assert.Equal("run_02", Shown(a));
        a.RemoveFreames(1, 1); // rebuilt first: the three frames, less run_02
        Assert.Equal(["run_01", "run_03"], a.SpriteNames);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.RemoveFreames(2, 5));
    }

    [Fact]
    public void A_single_run_that_destroys_on_finish_takes_its_object_with_it()
    {
        var a = Add<UIAnimation>(loop: false);
        a.destroyOnFinish = true;
        a.Play();
        mWorld.Frames(10, 0.05f);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Scripts_reach_the_members_with_their_rights()
    {
        var a = Add<UIAnimation>();
        mWorld.Frames();
        // Each pcall gives false when the binding refuses the access, and the local keeps only
        // that first result. So isPlaying can be read but not written, while depth and
        // CurrentFrame can be written but not read.
        using var run = (LuaFunction)mWorld.Lua.DoString("""
            return function(a)
                a.framerate = 12
                a.width = 64
                a.depth = 9
                a.CurrentFrame = 1
                a:Play()
                local writeFlag = pcall(function() a.isPlaying = false end)
                local readDepth = pcall(function() return a.depth end)
                local readFrame = pcall(function() return a.CurrentFrame end)
                return a.isPlaying, a.width, a.height, writeFlag, readDepth, readFrame, a.SpriteNames ~= nil
            end
            """)[0]!;
        Assert.Equal(new object?[] { true, 64.0, 40.0, false, false, false, true }, run.Call(a));
        // Checked from C#, since the script cannot read depth or CurrentFrame back; index 1 is
        // run_02.
        Assert.Equal((12, 9, "run_02"), (a.framerate, a.mSprite!.Depth, Shown(a)));
    }

    [Fact]
    public void A_moving_animation_travels_to_its_target_and_then_finishes()
    {
        var a = Add<UIMovableSpriteAnimation>();
        a.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 0);
        var done = 0;
        a.onMoveFinished = () => done++;
        a.Move(100f, new System.Numerics.Vector3(30, 40, 0));
        // The way (30, 40) is 50 long, so at speed 100 it takes 0.5 s. The turn is minus atan(30 /
        // 40), about -36.87 degrees.
        Assert.Equal(0.5f, a.mMoveTime, 5);
        Assert.Equal(MathF.Atan(0.75f) * -180f / MathF.PI, a.Transform.LocalAngleZ, 3);
        mWorld.Frames(15, 1f / 60f);
        // 15 steps of 1/60 s are 0.25 s, half the time, so half the way is done: (15, 20).
        Assert.Equal(15f, a.Transform.LocalPosition.X, 2);
        Assert.Equal(20f, a.Transform.LocalPosition.Y, 2);
        Assert.Equal(0, done);
        mWorld.Frames(20, 1f / 60f);
        // 35 steps make about 0.58 s, past the 0.5 s needed: the object must stop exactly on the
        // target, and the callback must have run just once.
        Assert.Equal(new System.Numerics.Vector3(30, 40, 0), a.Transform.LocalPosition);
        Assert.Equal(1, done);
        Assert.False(a.mMove);
    }

    [Theory]
    // straight up: no sideways part, the turn is left as it was
    [InlineData(0f, 50f, 15f)]
    [InlineData(0f, -50f, 15f)]
    // sideways: a quarter turn, its sign by the direction
    [InlineData(50f, 0f, -90f)]
    [InlineData(-50f, 0f, 90f)]
    public void A_move_turns_the_object_to_face_its_way_only_when_it_goes_sideways(float x, float y, float angle)
    {
        var a = Add<UIMovableSpriteAnimation>();
        a.Transform.LocalAngleZ = 15f;
        a.Move(10f, new System.Numerics.Vector3(x, y, 0));
        Assert.Equal(angle, a.Transform.LocalAngleZ, 3);
    }

    [Fact]
    public void A_move_to_where_it_stands_finishes_at_the_next_frame_and_may_destroy_the_object()
    {
        var a = Add<UIMovableSpriteAnimation>();
        a.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 0);
        a.destroyOnFinish = true;
        var done = 0;
        a.onMoveFinished = () => done++;
        a.Move(10f, new System.Numerics.Vector3(5, 5, 0));
        // Without a distance there is no direction, and dividing by the zero length would give
        // NaN, so the speed has to be plain zero.
        Assert.Equal(System.Numerics.Vector3.Zero, a.mMoveSpeed);
        mWorld.Frames();
        Assert.Equal(1, done);
        Assert.True(a.SceneObject.IsDestroyed);
        // A speed of 0 is refused, as the travel time is distance over speed.
        Assert.Throws<ArgumentOutOfRangeException>(() => Add<UIMovableSpriteAnimation>().Move(0f, default));
    }

    [Theory]
    [InlineData(true, 2f, -3f)]
    [InlineData(false, -2f, 3f)]
    public void Invert_mirrors_across_the_axis_asked_for(bool vertical, float sx, float sy)
    {
        var a = Add<UIMovableSpriteAnimation>();
        a.Transform.LocalScale = new System.Numerics.Vector3(2, 3, 1);
        using var run = (LuaFunction)mWorld.Lua.DoString("return function(a, v) a:Invert(v) end")[0]!;
        // True flips the sign of y and false that of x: (2, 3) becomes (2, -3) or (-2, 3).
        run.Call(a, vertical);
        Assert.Equal(new System.Numerics.Vector3(sx, sy, 1), a.Transform.LocalScale);
    }
}

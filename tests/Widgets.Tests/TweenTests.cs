/*
 * Checks the tween curves as plain functions and the tweens as components that change a scene
 * object. Most component tests call Advance themselves, which gives exact times without running
 * frames; one lets the world's frame loop drive a fade and looks at the drawn vertices. Begin both
 * creates the tween and sets its duration and target, starting from the object's present state.
 */
namespace Widgets.Tests;

public class TweenTests
{
    /// <summary>
    /// The easing rows are quarter sine waves: EaseIn at 0.5 is 1 - cos(π/4) = 0.29289 and EaseOut
    /// is sin(π/4). BounceIn mirrors BounceOut, so at 0.5 it is 1 - 0.765625 = 0.234375. The row at
    /// 0.1 checks another arc of the bounce.
    /// </summary>
    [Theory]
    [InlineData(TweenCurve.Linear, 0.25f, 0.25f)]
    [InlineData(TweenCurve.EaseIn, 0.5f, 0.29289f)]
    [InlineData(TweenCurve.EaseOut, 0.5f, 0.70711f)]
    [InlineData(TweenCurve.EaseInOut, 0.25f, 0.14645f)]
    [InlineData(TweenCurve.BounceOut, 0.5f, 0.765625f)]
    [InlineData(TweenCurve.BounceIn, 0.5f, 0.234375f)]
    [InlineData(TweenCurve.BounceIn, 0.1f, 0.011875f)]
    public void Curves_shape_progress(TweenCurve curve, float t, float expected) =>
        Assert.Equal(expected, TweenCurves.Evaluate(curve, t), 4);

    [Theory]
    [InlineData(TweenCurve.Linear)]
    [InlineData(TweenCurve.EaseIn)]
    [InlineData(TweenCurve.EaseOut)]
    [InlineData(TweenCurve.EaseInOut)]
    [InlineData(TweenCurve.BounceIn)]
    [InlineData(TweenCurve.BounceOut)]
    public void Every_curve_starts_at_zero_and_ends_at_one(TweenCurve curve)
    {
        Assert.Equal(0f, TweenCurves.Evaluate(curve, 0f), 5);
        Assert.Equal(1f, TweenCurves.Evaluate(curve, 1f), 5);
        // Progress beyond the end is held at 1 rather than extrapolated.
        Assert.Equal(1f, TweenCurves.Evaluate(curve, 7f), 5);
    }

    [Fact]
    public void Ease_in_starts_slow_and_ease_out_ends_slow()
    {
        Assert.True(TweenCurves.Evaluate(TweenCurve.EaseIn, 0.1f) < 0.1f);
        Assert.True(TweenCurves.Evaluate(TweenCurve.EaseOut, 0.1f) > 0.1f);
    }

    [Fact]
    public void Position_tween_plays_forward_after_its_delay_then_in_reverse()
    {
        using var ui = new TestUi();
        var obj = UiFactory.AddChild(ui.Root.Transform, "Moving");
        var tween = TweenPosition.Begin(obj, 1f, new Vector3(100, 0, 0));
        tween.Delay = 0.5f;
        tween.Play(true);
        var finished = new List<string>();
        tween.AddOnFinished(() => finished.Add("once"), oneShot: true);
        tween.AddOnFinished(() => finished.Add("every"));

        // Still within the delay of 0.5 s, so the object must not have moved.
        tween.Advance(0.4f);
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 3);
        tween.Advance(0.2f); // 0.1 s past the delay
        Assert.Equal(10f, obj.Transform.LocalPosition.X, 3);
        // Total time past the delay is 1.1 s: the position stops at the target, the tween disables
        // itself and both callbacks run in the order they were added.
        tween.Advance(1f);
        Assert.Equal(100f, obj.Transform.LocalPosition.X, 3);
        Assert.False(tween.Enabled);
        Assert.Equal(["once", "every"], finished);

        tween.Delay = 0f;
        tween.PlayReverse();
        Assert.True(tween.IsReversed);
        // A quarter of the way back from 100 is 75.
        tween.Advance(0.25f);
        Assert.Equal(75f, obj.Transform.LocalPosition.X, 3);
        tween.Advance(1f);
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 3);
        // The one-shot callback was dropped after the first finish, while the other runs again on
        // the way back.
        Assert.Equal(["once", "every", "every"], finished);

        // a reversed tween resets to its end, a forward one to its start
        tween.ResetToBeginning();
        Assert.Equal(100f, obj.Transform.LocalPosition.X, 3);
        tween.PlayForward();
        tween.ResetToBeginning();
        Assert.Equal(0f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Tweens_run_in_the_frame_loop_and_fade_widgets()
    {
        using var ui = new TestUi();
        var sprite = ui.Sprite(ui.Root.Transform, "Fading", 10, 10, 0);
        var fade = TweenAlpha.Begin(sprite.SceneObject, 0.5f, 0f);
        fade.Curve = TweenCurve.EaseOut;
        var done = 0;
        fade.SetOnFinished(() => done++);
        // 15 frames are 0.25 s, half of the fade. EaseOut is then near 0.707, so alpha is about
        // 0.29; the wide range allows for a frame more or less.
        ui.Frames(15, 1f / 60f);
        Assert.InRange(sprite.Alpha, 0.05f, 0.6f);
        // the fading widget's vertices carry the alpha
        var expected = (int)MathF.Round(255 * sprite.Alpha);
        Assert.All(ui.Device.LastFrameGeometry.Single(d => d.Vertices.Length == 4).Vertices, v => Assert.InRange(v.Color.A, expected - 1, expected + 1));
        // Brings the total to 0.75 s, beyond the duration of 0.5 s, and the callback must still
        // have run just once.
        ui.Frames(30, 1f / 60f);
        Assert.Equal(0f, sprite.Alpha);
        Assert.Equal(1, done);
        // faded out, it would change no pixel: it is no longer drawn
        Assert.DoesNotContain(ui.Device.LastFrameGeometry, d => d.Vertices.Length == 4);
    }

    [Fact]
    public void Scale_and_rotation_tweens_reach_their_targets_and_ping_pong_turns_back()
    {
        using var ui = new TestUi();
        var obj = UiFactory.AddChild(ui.Root.Transform, "Spin");
        var rot = TweenRotation.Begin(obj, 1f, 90f);
        rot.Advance(1f);
        Assert.Equal(90f, obj.Transform.LocalAngleZ, 3);
        var scale = TweenScale.Begin(obj, 1f, new Vector3(2, 2, 1));
        scale.Style = TweenStyle.PingPong;
        scale.Advance(0.75f);
        Assert.Equal(1.75f, obj.Transform.LocalScale.X, 3);
        // Progress 1.25 folds back to 0.75, which gives the same scale as before; IsReversed is
        // what tells the two apart. A ping-pong tween stays enabled because it does not finish at
        // its end.
        scale.Advance(0.5f); // 0.25 past the end: on the way back
        Assert.Equal(1.75f, obj.Transform.LocalScale.X, 3);
        Assert.True(scale.IsReversed);
        Assert.True(scale.Enabled);
    }
}

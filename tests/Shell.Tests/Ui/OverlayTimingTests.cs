/*
 * Checks how long the toast, connect and wait overlays live and when they become visible, by
 * stepping a world at 60 frames per second. A test shows an overlay through its static class,
 * advances a number of frames or runs until a condition holds, and compares the elapsed time with
 * a narrow range. The overlays, the log and the configuration are static, so log and timeout
 * callback are reset around each test.
 */
using Engine.Scene;
using Shell.Core;
using Shell.Tests.Screens;
using Shell.Ui;
using Shell.Util;

namespace Shell.Tests.Ui;

/// <summary>Lifetimes of the toast and of the connect and wait overlays, measured in frame time.</summary>
public sealed class OverlayTimingTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly ScreenWorld mWorld = new();

    public OverlayTimingTests()
    {
        DebugLog.Clear();
        Config.IsLog = true;
    }

    public void Dispose()
    {
        // The callback is static and captures a test's local counter, so it must not outlive the
        // test.
        ConnectAlert.TimeoutAction = null;
        DebugLog.Clear();
        mWorld.Dispose();
    }

    [Fact]
    public void A_toast_slides_in_waits_slides_out_and_is_gone_after_about_one_and_a_half_seconds()
    {
        var toast = LabelAlert.Show("领取成功")!;
        Assert.Equal("领取成功", toast.label!.Text);
        Assert.Equal(DepthConfig.Alert, toast.SceneObject.GetComponent<Widgets.Panel>()!.Depth);
        mWorld.Frames(1);
        Assert.Equal(1, LabelAlert.Count);
        Assert.True(toast.Transform.LocalPosition.Y < 0f, "starts below its place");

        mWorld.Frames((int)(0.6f / Step));
        // By now the slide in is over and the toast rests at -10.
        Assert.Equal(-10f, toast.Transform.LocalPosition.Y, 0.01f);

        // RunUntil returns just its own time, so the 0.6 s and the single frame stepped before it
        // are added.
        var lived = mWorld.RunUntil(() => toast.SceneObject.IsDestroyed, 3f) + 0.6f + Step;
        Assert.InRange(lived, 1.45f, 1.6f);
        Assert.Equal(0, LabelAlert.Count);
    }

    [Fact]
    public void Connect_overlay_without_the_check_never_times_out()
    {
        var timeouts = 0;
        ConnectAlert.TimeoutAction = () => timeouts++;
        ConnectAlert.Show(false);
        var overlay = ConnectAlert.Instance!;
        mWorld.Frames((int)(0.9f / Step));
        Assert.False(overlay.alert!.ActiveSelf, "nothing visible during the first second");
        mWorld.Frames((int)(0.2f / Step));
        Assert.True(overlay.alert.ActiveSelf);
        Assert.Equal(1f, overlay.overlay!.Alpha);

        // Forty frames of a whole second each, far longer than a configured timeout would last.
        mWorld.Frames(40, 1f);
        Assert.Equal(0, timeouts);
        Assert.DoesNotContain("request timeout...", DebugLog.Snapshot());
    }

    [Fact]
    public void Connect_overlay_with_the_check_times_out_after_the_delay_plus_the_configured_time()
    {
        Config.Timeout = 3;
        var timeouts = 0;
        ConnectAlert.TimeoutAction = () => timeouts++;
        ConnectAlert.Show(true);

        var took = mWorld.RunUntil(() => timeouts > 0, 10f);
        // One second before the overlay appears plus the configured 3 s gives about 4 s.
        Assert.InRange(took, 3.95f, 4.1f);
        Assert.Contains("request timeout...", DebugLog.Snapshot());
    }

    [Fact]
    public void Connect_overlay_hidden_within_the_first_second_shows_nothing_and_stays_reusable()
    {
        ConnectAlert.Show(true);
        var first = ConnectAlert.Instance!;
        // Half a second, so the hide falls inside the invisible first second; the 120 frames after
        // it pass the moment at which the overlay would have appeared.
        mWorld.Frames(30);
        ConnectAlert.Hide();
        mWorld.Frames(120);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(first.alert!.ActiveSelf);
        Assert.Equal(0f, first.overlay!.Alpha);

        ConnectAlert.Show(false);
        // Hiding deactivates the overlay instead of destroying it, so the next show gets the same
        // instance.
        Assert.Same(first, ConnectAlert.Instance);
        Assert.True(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_connect_overlay_is_made_again_on_the_next_show()
    {
        ConnectAlert.Show(false);
        var first = ConnectAlert.Instance!;
        SceneObject.Destroy(first.SceneObject);
        mWorld.Frames(1);
        ConnectAlert.Show(false);
        Assert.NotSame(first, ConnectAlert.Instance);
    }

    /// <summary>
    /// Progress counts to 100, so 50 frames mean 100 / 50 = 2 per frame. It waits at 98, a bar
    /// value of 0.98, until Hide sets it to 1; the overlay then stays a few frames before it goes
    /// and its counters return to 0.
    /// </summary>
    [Fact]
    public void Wait_overlay_for_fifty_frames_advances_two_per_frame_and_stops_at_ninety_eight()
    {
        WaitAlert.Show(50);
        var wait = WaitAlert.Instance!;
        mWorld.Frames((int)(0.55f / Step));
        Assert.True(wait.alert!.ActiveSelf);
        Assert.False(wait._progressFinish);
        var before = wait._progressCur;
        mWorld.Frames(1);
        Assert.Equal(before + 2f, wait._progressCur, 0.01f);

        // Sixty frames at 2 would add 120, so the limit of 98 is certainly reached.
        mWorld.Frames(60);
        Assert.Equal(0.98f, wait.progress!.Value, 0.001f);

        WaitAlert.Hide();
        Assert.Equal(1f, wait.progress.Value);
        mWorld.Frames(3);
        Assert.True(wait.SceneObject.ActiveSelf, "still shown right after the hide");
        mWorld.Frames((int)(0.1f / Step) + 1);
        Assert.False(wait.SceneObject.ActiveSelf);
        Assert.Equal((0, 0f), (wait._progressFrame, wait._progressCur));
    }

    [Fact]
    public void Wait_overlay_hides_itself_after_the_configured_time()
    {
        Config.Timeout = 2;
        WaitAlert.Show(600);
        var wait = WaitAlert.Instance!;
        var took = mWorld.RunUntil(() => !wait.SceneObject.ActiveSelf, 5f);
        // The lifetime is the configured 2 s plus roughly 0.6 s, so the timeout alone does not
        // give the total.
        Assert.InRange(took, 2.55f, 2.7f);
    }

    [Fact]
    public void A_show_right_after_a_hide_is_not_undone_by_the_hide()
    {
        WaitAlert.Show(50);
        mWorld.Frames(40);
        WaitAlert.Hide();
        WaitAlert.Show(50);
        // Long enough for the earlier hide's delayed deactivation to strike if it were still
        // pending, and for the new show to become visible.
        mWorld.Frames(60);
        Assert.True(WaitAlert.Instance!.SceneObject.ActiveSelf);
        Assert.True(WaitAlert.Instance.alert!.ActiveSelf);
    }
}

/*
 * Checks how playback time on animation tracks turns into passes, notifications and poses. Most
 * tests build a state over the shared test skeleton, put entries on a track, advance time with
 * Update and compare an ordered log or a count with what is expected. Set, add and clear calls
 * take effect silently; start, end, completion and key events are heard during a later Update, so
 * handlers can still be attached in between. The numbers rest on three animations: "idle" (1 s,
 * "step" at 0.5), "atk" (0.8 s, "hit" at 0.4) and "wave" (2 s).
 */
using System.Globalization;
using Widgets.Skeletal;

namespace Widgets.Tests.Skeletal;

/// <summary>Passes, events, completion and the order of the state's callbacks.</summary>
public class AnimationStateTests
{
    /// <summary>
    /// A window is written as pass:start-end, with "!" when it reaches the end of its pass. Going
    /// from 0.5 to 3.5 in a 1 s loop gives the rest of pass 0, passes 1 and 2 in full, and half of
    /// pass 3. A step that stops exactly on a boundary, such as 2, closes pass 1 and opens no empty
    /// pass 2. A single run already at its end yields nothing. With zero duration a single run
    /// still yields one ending window, while a loop yields none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 1f, true, "0:0-0.1")]
    [InlineData(0.9f, 1.2f, 1f, true, "0:0.9-1!,1:0-0.2")]
    [InlineData(0.5f, 3.5f, 1f, true, "0:0.5-1!,1:0-1!,2:0-1!,3:0-0.5")]
    [InlineData(0.5f, 2f, 1f, true, "0:0.5-1!,1:0-1!")]
    [InlineData(0.9f, 1.2f, 1f, false, "0:0.9-1!")]
    [InlineData(0f, 1f, 1f, false, "0:0-1!")]
    [InlineData(1f, 1.5f, 1f, false, "")]
    [InlineData(0f, 0f, 0f, false, "0:0-0!")]
    [InlineData(0.2f, 0.3f, 0f, true, "")]
    public void A_step_splits_into_the_passes_it_touches(float from, float to, float duration, bool loop, string expected)
    {
        var windows = new List<PassWindow>();
        PlaybackPasses.Split(from, to, duration, loop, windows);
        // Three decimals hide float noise, since 1.2 - 1 is not exactly 0.2, and the invariant
        // culture keeps the decimal point whatever the machine's locale.
        var text = string.Join(",", windows.Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Pass}:{w.Start:0.###}-{w.End:0.###}{(w.ReachesEnd ? "!" : "")}")));
        Assert.Equal(expected, text);
    }

    /// <summary>Runs <paramref name="steps"/> ("0.25x12" or "0.5,0.01") on "idle" (step at 0.5 s, 1 s long) and counts events and completions.</summary>
    [Theory]
    [InlineData("0.25x12", true, 3, 3)]
    [InlineData("2.5", true, 2, 2)]
    [InlineData("0.5", true, 0, 0)]
    [InlineData("0.5,0.01", true, 1, 0)]
    [InlineData("0.3x3,2", true, 3, 2)]
    [InlineData("0.25x12", false, 1, 1)]
    [InlineData("5", false, 1, 1)]
    [InlineData("1", false, 1, 1)]
    [InlineData("0.49,0.02,5", false, 1, 1)]
    public void Events_fire_once_per_pass_even_when_a_step_skips_past_them(string steps, bool loop, int events, int completes)
    {
        var state = new AnimationState(TestSkeleton.Data());
        int seen = 0, done = 0;
        state.Event += (_, e) => { if (e.Name == "step") seen++; };
        state.Complete += _ => done++;
        state.SetAnimation(0, "idle", loop);
        // "0.25x12" means twelve steps of 0.25 s and a comma separates groups, so "0.3x3,2" plays
        // to 2.9 s: steps at 0.5, 1.5 and 2.5, ends at 1 and 2. An event lying exactly on the end
        // of a step waits for the next one: "0.5" hears nothing and "0.5,0.01" hears it once. A
        // completion is not held back that way, as the single run of exactly "1" shows.
        foreach (var part in steps.Split(','))
        {
            var xs = part.Split('x');
            var repeat = xs.Length > 1 ? int.Parse(xs[1], CultureInfo.InvariantCulture) : 1;
            for (var i = 0; i < repeat; i++) state.Update(float.Parse(xs[0], CultureInfo.InvariantCulture));
        }
        Assert.Equal(events, seen);
        Assert.Equal(completes, done);
    }

    /// <summary>
    /// Returns a live list that keeps growing as the state raises callbacks, so a test can clear it
    /// between phases. Handlers run in the order they were added; a test that adds its own after
    /// this call finds the log line already written when its handler runs.
    /// </summary>
    private static List<string> Record(AnimationState state)
    {
        var log = new List<string>();
        state.Start += e => log.Add("start " + e.AnimationName);
        state.End += e => log.Add("end " + e.AnimationName);
        state.Complete += e => log.Add("complete " + e.AnimationName);
        state.Event += (e, ev) => log.Add(string.Create(CultureInfo.InvariantCulture, $"{ev.Name} {e.AnimationName} {ev.Time}"));
        return log;
    }

    [Fact]
    public void Replacing_an_entry_ends_it_and_starts_the_new_one_at_the_next_update()
    {
        var state = new AnimationState(TestSkeleton.Data());
        var log = Record(state);
        state.SetAnimation(0, "idle", true);
        // Setting an animation raises nothing by itself; the start is heard in the next Update,
        // ahead of the events of that step.
        Assert.Empty(log);
        state.Update(0.6f);
        Assert.Equal(["start idle", "step idle 0.5"], log);
        log.Clear();
        state.SetAnimation(0, "atk", false);
        state.Update(0.5f);
        // The end of the replaced entry comes before the start of the new one, and the new entry
        // plays the whole 0.5 s, which takes it past its hit at 0.4.
        Assert.Equal(["end idle", "start atk", "hit atk 0.4"], log);
        log.Clear();
        state.ClearTrack(0);
        // Clearing the track also defers its end notification, so an Update is needed before the
        // log shows it.
        state.Update(0.1f);
        Assert.Equal(["end atk"], log);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void A_queued_entry_starts_when_the_single_run_before_it_ends_and_takes_the_rest_of_the_step()
    {
        var state = new AnimationState(TestSkeleton.Data());
        var log = Record(state);
        state.SetAnimation(0, "atk", false);
        var idle = state.AddAnimation(0, "idle", true, 0f);
        // A delay of 0 is resolved when the entry is queued: behind a single run it becomes that
        // run's length, 0.8 s.
        Assert.Equal(0.8f, idle.Delay, 5);
        // One step covers both entries: 0.8 s finish "atk" and the remaining 0.6 s go to "idle",
        // enough to pass its step at 0.5.
        state.Update(1.4f);
        Assert.Equal(["start atk", "hit atk 0.4", "complete atk", "end atk", "start idle", "step idle 0.5"], log);
        Assert.Same(idle, state.GetCurrent(0));
        Assert.Equal(0.6f, idle.TrackTime, 4);
    }

    [Theory]
    // after a loop: the end of the pass in progress, moved by a negative delay; a positive delay counts from the entry's start
    [InlineData(1.3f, true, 0f, 2f)]
    [InlineData(1.3f, true, -0.5f, 1.5f)]
    [InlineData(0.3f, false, 0f, 1f)]
    [InlineData(3f, false, 0f, 3f)]
    [InlineData(0.3f, true, 2.5f, 2.5f)]
    public void A_queued_entry_waits_for_the_end_of_the_run_or_pass_before_it(float played, bool loop, float delay, float startsAt)
    {
        var state = new AnimationState(TestSkeleton.Data());
        state.SetAnimation(0, "idle", loop);
        state.Update(played);
        var queued = state.AddAnimation(0, "atk", false, delay);
        // With 1.3 s played of a 1 s loop, the pass in progress ends at 2, and -0.5 moves that to
        // 1.5. A single run gives its end at 1, or the time already played if that is later, as
        // with 3. The positive 2.5 is taken as it stands.
        Assert.Equal(startsAt, queued.Delay, 4);
    }

    [Fact]
    public void A_callback_may_set_the_next_animation_and_its_start_is_raised_in_the_same_update()
    {
        var state = new AnimationState(TestSkeleton.Data());
        var log = Record(state);
        // This handler replaces the entry while its completion is being raised. The end of "atk"
        // and the start of "idle" must still follow within the same Update, in that order.
        state.Complete += e => { if (e.AnimationName == "atk") state.SetAnimation(0, "idle", true); };
        state.SetAnimation(0, "atk", false);
        state.Update(0.9f);
        Assert.Equal(["start atk", "hit atk 0.4", "complete atk", "end atk", "start idle"], log);
        Assert.Equal("idle", state.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void A_failing_callback_loses_only_its_own_notification()
    {
        var state = new AnimationState(TestSkeleton.Data());
        var log = Record(state);
        state.Event += (_, _) => throw new InvalidOperationException("script error");
        state.SetAnimation(0, "idle", true);
        // The step to 1.2 s passes the event at 0.5 and the loop end at 1. The exception leaves
        // Update at the event, with the completion still waiting.
        Assert.Throws<InvalidOperationException>(() => state.Update(1.2f));
        // Moving from 1.2 to 1.21 s crosses no key, so the completion in the log can only be the
        // one left over, and the failed event is not raised a second time.
        state.Update(0.01f);
        // the event's other handler ran before the failing one; what was queued behind it comes at the next update
        Assert.Equal(["start idle", "step idle 0.5", "complete idle"], log);
    }

    [Fact]
    public void Entry_handlers_run_before_the_state_handlers_and_events_carry_their_values()
    {
        var state = new AnimationState(TestSkeleton.Data());
        var log = new List<string>();
        var entry = state.SetAnimation(0, "atk", false);
        // The handler is attached after the entry was set and still hears everything, because
        // nothing is raised before Update.
        entry.Event += (_, e) => log.Add(string.Create(CultureInfo.InvariantCulture, $"entry {e.Name} {e.Int} {e.Float} {e.String}"));
        state.Event += (_, e) => log.Add("state " + e.Name);
        state.Update(0.5f);
        Assert.Equal(["entry hit 7 1.5 strike", "state hit"], log);
    }

    [Fact]
    public void Later_tracks_pose_over_earlier_ones_and_a_finished_single_run_holds_its_last_pose()
    {
        var data = TestSkeleton.Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "idle", true);
        state.SetAnimation(1, "wave", false);
        state.Update(0.5f);
        state.Apply(skeleton);
        // Both tracks stand at 0.5 s: "idle" adds its peak of 30 to the upper bone's setup angle
        // of 90, and "wave" has turned the lower bone 45 of its 180 degrees.
        Assert.Equal(120f, skeleton.FindBone("upper")!.Rotation, 3);
        Assert.Equal(-90f + 45f, skeleton.FindBone("lower")!.Rotation, 3);
        state.Update(5f);
        state.Apply(skeleton);
        // A finished single run stays current on its track. At 5.5 s "wave" still holds its last
        // key, so the lower bone stands at -90 + 180 = 90.
        Assert.True(state.GetCurrent(1)!.IsComplete);
        Assert.Equal(90f, skeleton.FindBone("lower")!.Rotation, 3);
        // bones no track keys go back to their setup pose
        state.ClearTrack(1);
        state.Update(0f);
        state.Apply(skeleton);
        Assert.Equal(-90f, skeleton.FindBone("lower")!.Rotation, 3);
    }

    [Fact]
    public void Track_and_state_time_scales_multiply_and_an_unknown_animation_is_an_error()
    {
        var state = new AnimationState(TestSkeleton.Data()) { TimeScale = 2f };
        var entry = state.SetAnimation(0, "wave", true);
        entry.TimeScale = 0.25f;
        state.Update(1f);
        // One second times the state's 2 times the entry's 0.25 gives 0.5 s of track time.
        Assert.Equal(0.5f, entry.TrackTime, 5);
        // The name is checked when the animation is set, not at the next Update, and the message
        // carries it.
        var e = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", true));
        Assert.Contains("dance", e.Message);
    }
}

/*
 * Pins down when a behaviour's hooks run, and in what order, as objects are created, switched on
 * and off, stepped and destroyed. A Recorder component notes its hooks in a journal, which the
 * tests compare after running frames. Small private behaviours cause the special cases: one
 * throws, one creates an object in the middle of a frame and one runs a given action. Create and
 * enable run inside AddComponent on an active object, while start waits for a frame and
 * destruction for a frame's end.
 */
using Engine.Scene;

namespace Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_over_a_life()
    {
        using var t = new TestWorld();
        var obj = new SceneObject(t.World, "a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(["create", "enable"], r.Journal);

        // 0.02 s is exactly one fixed step, so the fixed hook runs once, after start and before
        // the frame hook.
        t.World.Frame(0.02f);
        Assert.Equal(["create", "enable", "start", "fixed", "frame", "late"], r.Journal);

        r.Journal.Clear();
        SceneObject.Destroy(obj);
        Assert.Empty(r.Journal); // destruction waits for the end of the frame
        // 0.001 s is too short for a fixed step, so no fixed entry appears. The object still gets
        // its frame and late hooks before it is taken down.
        t.World.Frame(0.001f);
        Assert.Equal(["frame", "late", "disable", "destroy"], r.Journal);
        Assert.True(obj.IsDestroyed);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Inactive_object_defers_creation_until_first_activation_and_deactivation_disables_children()
    {
        using var t = new TestWorld();
        var parent = new SceneObject(t.World, "parent");
        parent.SetActive(false);
        var child = new SceneObject(t.World, "child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Journal);
        t.Frames(1);
        // Running a frame must not create the behaviour either; only activation does.
        Assert.Empty(r.Journal);

        parent.SetActive(true);
        Assert.Equal(["create", "enable"], r.Journal);
        t.Frames(1);
        parent.SetActive(false);
        Assert.Equal(["create", "enable", "start", "frame", "late", "disable"], r.Hooks);
        // Switching off the parent leaves the child's own flag alone, so the child comes back when
        // the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frames_and_start_waits_for_enable()
    {
        using var t = new TestWorld();
        var r = new SceneObject(t.World, "a").AddComponent<Recorder>();
        r.Enabled = false;
        t.Frames(2);
        // The behaviour was disabled before its first frame, so start has not run. It must still
        // run, once, in the first frame after enabling.
        Assert.Equal(["create", "enable", "disable"], r.Journal);
        r.Enabled = true;
        t.Frames(1);
        Assert.Equal(["create", "enable", "disable", "enable", "start", "frame", "late"], r.Hooks);
    }

    [Fact]
    public void A_throwing_hook_is_reported_and_the_rest_still_run()
    {
        using var t = new TestWorld();
        new SceneObject(t.World, "bad").AddComponent<Thrower>();
        var good = new SceneObject(t.World, "good").AddComponent<Recorder>();
        t.Frames(1);
        Assert.Contains("frame", good.Journal);
        // The good object was added after the bad one, so its frame hook shows that the exception
        // did not end the frame. One frame gives one report.
        Assert.Single(t.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Behaviour_added_during_a_frame_starts_on_the_next_frame()
    {
        using var t = new TestWorld();
        var spawner = new SceneObject(t.World, "s").AddComponent<Spawner>();
        t.Frames(1);
        var spawned = spawner.Spawned!;
        // The frame that created it has finished, late hooks included, yet the new behaviour has
        // had neither start nor frame. It joins at the next frame as a whole.
        Assert.Equal(["create", "enable"], spawned.Journal);
        t.Frames(1);
        Assert.Equal(["create", "enable", "start", "frame", "late"], spawned.Hooks);
    }

    [Fact]
    public void Focus_pause_and_quit_reach_active_behaviours_only()
    {
        using var t = new TestWorld();
        var on = new SceneObject(t.World, "on").AddComponent<Recorder>();
        var off = new SceneObject(t.World, "off").AddComponent<Recorder>();
        off.SceneObject.SetActive(false);
        // Clearing drops the entries from set-up, so the lists below hold only what the broadcasts
        // caused.
        on.Journal.Clear();
        off.Journal.Clear();
        t.World.BroadcastFocus(false);
        t.World.BroadcastPause(true);
        t.World.BroadcastQuit();
        Assert.Equal(["blur", "pause", "quit"], on.Journal);
        Assert.Empty(off.Journal);
    }

    [Fact]
    public void The_host_pauses_the_game_while_its_window_is_minimised()
    {
        using var t = new TestWorld();
        var backend = new Engine.Hosting.HeadlessBackend(1334, 750);
        var r = new SceneObject(t.World, "a").AddComponent<Recorder>();
        var toggler = new SceneObject(t.World, "toggler").AddComponent<FrameAction>();
        // The frame number counts from 0, so 2, 3 and 4 are the third to fifth frames.
        toggler.Act = frame => backend.IsMinimized = frame is >= 2 and < 5; // set during frames 3 to 5
        new Engine.Hosting.GameHost(t.World, backend, new Engine.Hosting.HostOptions { FrameLimit = 8, RealTime = false }).Run();
        Assert.Equal(["pause", "resume"], r.Journal.Where(j => j is "pause" or "resume"));
        // the host sees the window's state before each frame: minimised during the third, restored during the sixth
        int FramesBefore(string note) => r.Journal.Take(r.Journal.IndexOf(note)).Count(j => j == "frame");
        // The third frame's hook sets the flag and the host sees it before the fourth, so three
        // frames precede the pause. The sixth frame clears it, so six precede the resume. Frames
        // therefore keep running while paused; otherwise the toggler could never restore the
        // window.
        Assert.Equal((3, 6), (FramesBefore("pause"), FramesBefore("resume")));
    }

    private sealed class FrameAction : Behaviour
    {
        private int mFrame;
        public Action<int>? Act { get; set; }
        /// <summary>
        /// Passes the current number and then adds one, so the action sees 0 in the first frame.
        /// </summary>
        protected override void OnFrame() => Act?.Invoke(mFrame++);
    }

    [Fact]
    public void Fixed_step_runs_by_accumulated_time()
    {
        using var t = new TestWorld();
        var r = new SceneObject(t.World, "a").AddComponent<Recorder>();
        t.World.Frame(0.05f); // two steps of 0.02 and 0.01 carried over
        t.World.Frame(0.015f); // carried 0.01 + 0.015 = one more step
        Assert.Equal(3, r.Journal.Count(j => j == "fixed"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;

        protected override void OnFrame()
        {
            // The check keeps this to one object however many frames run, so the test looks at the
            // same recorder after the second frame.
            if (Spawned is null) Spawned = new SceneObject(SceneObject.World, "spawned").AddComponent<Recorder>();
        }
    }
}

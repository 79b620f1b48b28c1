/*
 * Tests routines, which are iterators that a behaviour starts and the world resumes as frames run.
 * StartRoutine runs the body up to its first yield at once, and what is yielded decides when it
 * goes on: null, a time, a condition, the end of the frame, a nested iterator or another routine.
 * The tests log steps to a list and compare it after a set number of frames. They also check that
 * a routine ends when its owner is switched off or destroyed, or when it throws.
 */
using System.Collections;
using Engine.Routines;
using Engine.Scene;

namespace Engine.Tests;

public class RoutineTests
{
    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        using var t = new TestWorld();
        var host = new SceneObject(t.World, "h").AddComponent<Host>();
        var steps = new List<int>();
        host.StartRoutine(Count(steps, 3));
        Assert.Equal([0], steps);
        t.Frames(1);
        Assert.Equal([0, 1], steps);
        // After the third value the iterator still waits on a yield, so it needs one more resume
        // to end. The world must then drop it, which the count of 0 shows.
        t.Frames(5);
        Assert.Equal([0, 1, 2], steps);
        Assert.Equal(0, t.World.Routines.Count);
    }

    [Fact]
    public void Waits_for_seconds_condition_end_of_frame_and_nested_routines()
    {
        using var t = new TestWorld();
        var host = new SceneObject(t.World, "h").AddComponent<Host>();
        var log = new List<string>();
        var flag = false;

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }

        IEnumerator Body()
        {
            yield return new WaitSeconds(0.1f);
            log.Add("seconds");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Inner();
            log.Add("after-inner");
            yield return WaitEndOfFrame.Instance;
            log.Add("end-of-frame");
        }

        host.StartRoutine(Body());
        t.Frames(5, 0.016f); // 0.08 s
        Assert.Empty(log);
        t.Frames(2, 0.016f); // 0.112 s
        Assert.Equal(["seconds"], log);
        t.Frames(3);
        Assert.Equal(["seconds"], log);
        flag = true;
        t.Frames(1);
        // One frame is enough to pass the condition and start Inner: a nested iterator runs to its
        // own first yield without waiting for another frame.
        Assert.Equal(["seconds", "until", "inner"], log);
        t.Frames(1);
        // All three entries come from one frame: Inner ends, Body goes on at once, and its
        // end-of-frame wait is met before that same frame is over.
        Assert.Equal(["seconds", "until", "inner", "inner-done", "after-inner", "end-of-frame"], log);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_after_it_ends()
    {
        using var t = new TestWorld();
        var host = new SceneObject(t.World, "h").AddComponent<Host>();
        var log = new List<string>();
        var child = host.StartRoutine(Count(new List<int>(), 2));

        IEnumerator Parent()
        {
            yield return child;
            log.Add("parent");
        }

        host.StartRoutine(Parent());
        t.Frames(1);
        Assert.False(child.IsDone);
        Assert.Empty(log);
        // Count with 2 logs 0 at the start and 1 in the first frame, then ends in the second. The
        // parent goes on in that same frame, not one later.
        t.Frames(1);
        Assert.True(child.IsDone);
        Assert.Equal(["parent"], log);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_a_throwing_routine_is_reported()
    {
        using var t = new TestWorld();
        var host = new SceneObject(t.World, "h").AddComponent<Host>();
        var steps = new List<int>();
        var routine = host.StartRoutine(Count(steps, 100));
        t.Frames(2);
        host.SceneObject.SetActive(false);
        t.Frames(3);
        // The 0 came at the start and 1 and 2 from two frames; the three frames after switching
        // off add nothing.
        Assert.Equal([0, 1, 2], steps);
        Assert.True(routine.IsDone);

        var other = new SceneObject(t.World, "o").AddComponent<Host>();
        other.StartRoutine(Throws());
        t.Frames(1);
        Assert.Single(t.Errors, e => e.Contains("routine failed"));

        // A failed routine leaves its owner usable, so a new one can start on the same host and
        // then end with its destruction.
        var kept = other.StartRoutine(Count(new List<int>(), 100));
        SceneObject.Destroy(other.SceneObject);
        t.Frames(1);
        Assert.True(kept.IsDone);
    }

    private static IEnumerator Count(List<int> into, int n)
    {
        for (var i = 0; i < n; i++)
        {
            into.Add(i);
            yield return null;
        }
    }

    private static IEnumerator Throws()
    {
        // The first yield lets StartRoutine return normally, so the exception arises while a frame
        // resumes the routine and is reported by the world.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    private sealed class Host : Behaviour { }
}

/*
 * Drives UpdateManager by hand, with chosen frame times, to pin down the order and lifetime of its
 * callbacks. One Update runs the per-frame handlers, then the timers, then the delayed calls.
 * Removals and additions made by a callback mostly take effect in a later pass, and calls may be
 * posted from other threads. The constructor disposes the old singleton and takes a fresh one, so
 * no callback of an earlier test can write into the journal.
 */
using Shell.Core;
using EventHandler = Shell.Core.EventHandler;

namespace Shell.Tests.Core;

public sealed class UpdateManagerTests : IDisposable
{
    private readonly UpdateManager mManager;
    private readonly List<string> mJournal = new();

    public UpdateManagerTests()
    {
        UpdateManager.DisposeInstance();
        mManager = UpdateManager.GetInstance();
    }

    public void Dispose() => UpdateManager.DisposeInstance();

    private void Passes(int count, float delta)
    {
        for (var i = 0; i < count; i++) mManager.Update(delta);
    }

    [Fact]
    public void Overshoot_carries_over_so_a_second_timer_on_tenths_fires_at_the_expected_frames()
    {
        var firedAt = new List<int>();
        var pass = 0;
        // The timer keeps what it overshot: firing at 1.2 s leaves 0.2 s, so two more frames of
        // 0.4 s reach the next second in pass 5. Starting again from zero would give passes 3, 6
        // and 9. The lambda reads the loop variable itself, so it records the current pass.
        mManager.AddTimerHandler(() => firedAt.Add(pass), 1f, -1);
        // 0.4 s frames: due at 1.2 s (pass 3), 2.0 s (pass 5), 3.2 s (pass 8), 4.0 s (pass 10)
        for (pass = 1; pass <= 10; pass++) mManager.Update(0.4f);
        Assert.Equal(new[] { 3, 5, 8, 10 }, firedAt);
    }

    [Fact]
    public void Half_second_timer_on_fifth_frames_fires_in_the_third_pass_with_a_tenth_left()
    {
        var fired = 0;
        mManager.AddTimerHandler(() => fired++, 0.5f, 1);
        // Two passes give 0.4 s, still short of 0.5 s; the third gives 0.6 s.
        Passes(2, 0.2f);
        Assert.Equal(0, fired);
        mManager.Update(0.2f);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, 20)]
    public void Repeat_count_decides_how_often_a_timer_fires(int repeatCount, int expected)
    {
        var fired = 0;
        // With interval 0 a timer is due in every pass, so the repeat count alone limits it. Only
        // -1 means endless; 0 and -5 fire once, like 1.
        mManager.AddTimerHandler(() => fired++, 0f, repeatCount);
        Passes(20, 0.1f);
        Assert.Equal(expected, fired);
        Assert.Equal(repeatCount == -1 ? 1 : 0, mManager.TimerCount);
    }

    [Fact]
    public void Removal_is_deferred_so_a_later_timer_marked_in_the_same_pass_still_fires()
    {
        VoidEventHandler second = () => mJournal.Add("second");
        // Removal only marks the timer. The second one, marked earlier in the same pass, therefore
        // still fires and is still counted; the next pass drops it before it can fire again.
        mManager.AddTimerHandler(() => { mJournal.Add("first"); mManager.RemoveTimerHandler(second); }, 0f, -1);
        mManager.AddTimerHandler(second, 0f, -1);
        mManager.Update(0f);
        Assert.Equal(new[] { "first", "second" }, mJournal);
        Assert.Equal(2, mManager.TimerCount);
        mManager.Update(0f);
        Assert.Equal(new[] { "first", "second", "first" }, mJournal);
        Assert.Equal(1, mManager.TimerCount);
    }

    [Fact]
    public void Endless_timer_that_removes_itself_fires_once_and_leaves_at_the_next_pass()
    {
        var fired = 0;
        // Declared first so that the lambda can name itself. It marks itself in pass 1 and is gone
        // in pass 2, without a second call.
        VoidEventHandler? self = null;
        self = () => { fired++; mManager.RemoveTimerHandler(self!); };
        mManager.AddTimerHandler(self, 0f, -1);
        Passes(3, 0.1f);
        Assert.Equal(1, fired);
        Assert.Equal(0, mManager.TimerCount);
    }

    [Fact]
    public void One_removal_marks_every_timer_with_an_equal_handler_including_a_fresh_delegate_of_the_same_method()
    {
        var counter = new Counter();
        mManager.AddTimerHandler(counter.Tick, 0f, -1);
        mManager.AddTimerHandler(counter.Tick, 0f, -1);
        mManager.Update(0f);
        Assert.Equal(2, counter.Count);
        // A new delegate of the same method on the same object equals the registered ones, so this
        // single removal marks both timers.
        mManager.RemoveTimerHandler(new VoidEventHandler(counter.Tick));
        Passes(3, 0f);
        Assert.Equal(2, counter.Count);
        // Both timers have gone by now; removing a handler that is not registered must not throw.
        mManager.RemoveTimerHandler(counter.Tick);
    }

    [Fact]
    public void Timer_added_during_a_pass_waits_for_the_next_pass()
    {
        mManager.AddTimerHandler(() =>
        {
            mJournal.Add("outer");
            // With interval 0 the inner timer would fire at once if the running pass visited it,
            // so its absence from the journal shows that it waits.
            mManager.AddTimerHandler(() => mJournal.Add("inner"), 0f, 1);
        }, 0f, 1);
        mManager.Update(0f);
        Assert.Equal(new[] { "outer" }, mJournal);
        mManager.Update(0f);
        Assert.Equal(new[] { "outer", "inner" }, mJournal);
    }

    [Fact]
    public void Failing_timer_and_delayed_call_are_dropped_and_the_rest_still_run()
    {
        // An endless timer would fail in every pass; after its first error it is dropped. So the
        // second pass adds only "timer", and the count is one.
        mManager.AddTimerHandler(() => throw new InvalidOperationException("boom"), 0f, -1);
        mManager.AddTimerHandler(() => mJournal.Add("timer"), 0f, -1);
        mManager.DelayCallNextFrame(_ => throw new InvalidOperationException("boom"), null);
        mManager.DelayCallNextFrame(p => mJournal.Add((string)p!), "call");
        mManager.Update(0f);
        mManager.Update(0f);
        Assert.Equal(new[] { "timer", "call", "timer" }, mJournal);
        Assert.Equal(1, mManager.TimerCount);
        Assert.Equal(0, mManager.DelayCallCount);
    }

    [Fact]
    public void Per_frame_handler_error_ends_the_pass_and_reaches_the_caller()
    {
        UpdateHandler failing = _ => throw new InvalidOperationException("frame");
        mManager.AddUpdateHandler(failing);
        mManager.AddTimerHandler(() => mJournal.Add("timer"), 0f, -1);
        // Unlike errors in timers and delayed calls, an error in a per-frame handler is not
        // caught. It leaves Update before the timers run, and goes on doing so until the handler
        // is removed.
        Assert.Throws<InvalidOperationException>(() => mManager.Update(0f));
        Assert.Empty(mJournal);
        mManager.RemoveUpdateHandler(failing);
        mManager.Update(0f);
        Assert.Equal(new[] { "timer" }, mJournal);
    }

    [Fact]
    public void Per_frame_handlers_run_first_once_per_registration_and_removal_takes_one()
    {
        var ticks = new List<float>();
        UpdateHandler handler = d => ticks.Add(d);
        mManager.AddUpdateHandler(handler);
        mManager.AddUpdateHandler(handler);
        // The -1 marks the place of the timer among the frame times, after both per-frame calls.
        mManager.AddTimerHandler(() => ticks.Add(-1), 0f, 1);
        mManager.Update(0.25f);
        Assert.Equal(new[] { 0.25f, 0.25f, -1f }, ticks);
        // The handler is registered twice and one removal takes one entry, so 0.5 appears once.
        mManager.RemoveUpdateHandler(handler);
        mManager.Update(0.5f);
        Assert.Equal(new[] { 0.25f, 0.25f, -1f, 0.5f }, ticks);
    }

    [Fact]
    public void Delayed_calls_fire_once_with_their_parameter_in_insertion_order()
    {
        // Added first but due last, at 0.3 s. "early" and "next" are both due in the first pass
        // and run in the order they were added.
        mManager.DelayCall(p => mJournal.Add("late:" + p), 0.3f, 1);
        mManager.DelayCall(p => mJournal.Add("early:" + p), 0.1f, 2);
        mManager.DelayCallNextFrame(p => mJournal.Add("next:" + p), 3);
        Passes(5, 0.1f);
        Assert.Equal(new[] { "early:2", "next:3", "late:1" }, mJournal);
    }

    [Fact]
    public void Next_frame_call_from_a_timer_fires_in_the_same_update_but_from_a_delayed_call_in_the_following()
    {
        // Timers run before the delayed calls, so a call posted by a timer is picked up by the
        // same Update. One posted from inside a delayed call waits for the next Update, or the
        // pass would have to run calls added to it while it runs.
        mManager.AddTimerHandler(() => mManager.DelayCallNextFrame(_ => mJournal.Add("from timer"), null), 0f, 1);
        mManager.DelayCallNextFrame(_ => mManager.DelayCallNextFrame(_ => mJournal.Add("from call"), null), null);
        mManager.Update(0f);
        Assert.Equal(new[] { "from timer" }, mJournal);
        mManager.Update(0f);
        Assert.Equal(new[] { "from timer", "from call" }, mJournal);
    }

    [Fact]
    public void Removed_delayed_call_does_not_fire()
    {
        EventHandler handler = p => mJournal.Add("fired");
        mManager.DelayCall(handler, 0.5f, null);
        mManager.Update(0.1f);
        mManager.RemoveDelayCall(handler);
        // Ten more passes go well beyond the 0.5 s delay, so the call would have fired had it
        // still been there.
        Passes(10, 0.1f);
        Assert.Empty(mJournal);
        Assert.Equal(0, mManager.DelayCallCount);
    }

    [Fact]
    public void Call_posted_from_another_thread_during_the_delayed_pass_fires_once_in_the_next_update()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var firedOn = new List<int>();
        Thread? poster = null;
        mManager.DelayCallNextFrame(_ =>
        {
            // The second thread posts while this pass holds the lock, so its call can only enter
            // the list once the pass is over.
            poster = new Thread(() => mManager.DelayCallNextFrame(_ => firedOn.Add(Environment.CurrentManagedThreadId), null));
            poster.Start();
            // hold the pass until the poster is blocked on the lock this pass holds
            SpinWait.SpinUntil(() => (poster.ThreadState & ThreadState.WaitSleepJoin) != 0, 5000);
        }, null);
        mManager.Update(0f);
        // Joined after Update has returned and released the lock; waiting for the thread's end
        // inside the callback would block both threads.
        poster!.Join();
        Assert.Empty(firedOn);
        mManager.Update(0f);
        // A second update shows that the posted call is not repeated.
        mManager.Update(0f);
        Assert.Equal(new[] { mainThread }, firedOn);
    }

    [Fact]
    public void Many_threads_posting_at_once_lose_no_call_and_every_call_runs_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // Plain counters are enough as long as the calls all run on the main thread; offMain
        // counts those that do not.
        var count = 0;
        var offMain = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
                mManager.DelayCallNextFrame(_ => { count++; if (Environment.CurrentManagedThreadId != mainThread) offMain++; }, null);
        })).ToList();
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) mManager.Update(0f);
        // Collects calls posted after the last pass of the loop but before the last thread ended.
        // Eight threads with 500 calls each make 4000.
        mManager.Update(0f);
        Assert.Equal(4000, count);
        Assert.Equal(0, offMain);
    }

    [Fact]
    public void Dispose_instance_drops_everything_and_nothing_registered_earlier_ever_fires()
    {
        mManager.AddUpdateHandler(_ => mJournal.Add("frame"));
        mManager.AddTimerHandler(() => mJournal.Add("timer"), 0f, -1);
        mManager.DelayCallNextFrame(_ => mJournal.Add("call"), null);
        UpdateManager.DisposeInstance();
        var fresh = UpdateManager.GetInstance();
        Assert.NotSame(mManager, fresh);
        Assert.Equal(0, fresh.TimerCount);
        Assert.Equal(0, fresh.DelayCallCount);
        fresh.Update(1f);
        // The disposed instance is updated as well, because a caller may still hold it; its lists
        // must be empty too.
        mManager.Update(1f);
        Assert.Empty(mJournal);
    }

    [Fact]
    public void Handler_that_disposes_the_manager_ends_the_pass_without_touching_the_emptied_lists()
    {
        // The first timer disposes the manager in the middle of its own pass. The second timer and
        // the delayed call were due in that pass, so the empty journal shows that it stopped
        // there.
        mManager.AddTimerHandler(UpdateManager.DisposeInstance, 0f, 1);
        mManager.AddTimerHandler(() => mJournal.Add("timer"), 0f, 1);
        mManager.DelayCallNextFrame(_ => mJournal.Add("call"), null);
        mManager.Update(0f);
        Assert.Empty(mJournal);
        Assert.Equal(0, mManager.TimerCount);
    }

    private sealed class Counter
    {
        public int Count;
        public void Tick() => Count++;
    }
}

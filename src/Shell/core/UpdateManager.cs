using System.Runtime.InteropServices;
using Shell.Util;

namespace Shell.Core;

/// <summary>
/// Per-frame handlers, timers and delayed calls for the parts of the shell that are not scene components.
/// The boot behaviour calls <see cref="Update"/> once per frame with the scaled frame time; nothing here reads a clock.
/// </summary>
/// <remarks>
/// <see cref="Update"/>, the per-frame handler operations and the timer operations are main-thread only.
/// The delayed-call operations may be called from any thread; they and the delayed-call part of a pass hold one
/// re-entrant lock, so a thread that posts during a pass waits for the pass to end and its call fires in the next one.
/// Handlers always run on the main thread, inside <see cref="Update"/>.
/// </remarks>
public sealed class UpdateManager
{
    private static UpdateManager? mInstance;

    private readonly List<TimerArgs> mTimerHandlers = new();
    private readonly List<TimerArgs> mTimerDeleteHandlers = new();
    private readonly List<DelayCallArgs> mDelayCallHandlers = new();
    private readonly List<DelayCallArgs> mDelayDeleteHandlers = new();
    private readonly object mLocker = new();
    private UpdateHandler? mUpdateHandler;
    // bumped by Dispose, so a pass whose handler disposed the manager stops walking the emptied lists
    private int mGeneration;

    private UpdateManager() { }

    /// <summary>The singleton, created on first call; safe from any thread.</summary>
    public static UpdateManager GetInstance()
    {
        var current = Volatile.Read(ref mInstance);
        if (current is not null) return current;
        var created = new UpdateManager();
        return Interlocked.CompareExchange(ref mInstance, created, null) ?? created;
    }

    /// <summary>Disposes the singleton if there is one; the next <see cref="GetInstance"/> builds a fresh manager.</summary>
    public static void DisposeInstance() => Interlocked.Exchange(ref mInstance, null)?.Dispose();

    /// <summary>Forgets every per-frame handler, timer and delayed call without calling any of them.</summary>
    public void Dispose()
    {
        mGeneration++;
        mUpdateHandler = null;
        mTimerHandlers.Clear();
        mTimerDeleteHandlers.Clear();
        lock (mLocker)
        {
            mDelayCallHandlers.Clear();
            mDelayDeleteHandlers.Clear();
        }
    }

    /// <summary>Live timers, in insertion order; entries marked for removal stay until the next pass.</summary>
    public int TimerCount => mTimerHandlers.Count;

    /// <summary>Live delayed calls, including those that fired in the last pass and leave at the next.</summary>
    public int DelayCallCount
    {
        get { lock (mLocker) return mDelayCallHandlers.Count; }
    }

    /// <summary>
    /// One pass: per-frame handlers, then timers, then delayed calls. A per-frame handler's error ends the pass and
    /// reaches the caller; a timer or delayed call that fails is logged and dropped.
    /// </summary>
    public void Update(float deltaTime)
    {
        var generation = mGeneration;
        mUpdateHandler?.Invoke(deltaTime);
        if (generation != mGeneration) return;

        DropMarked(mTimerHandlers, mTimerDeleteHandlers);
        RunTimers(deltaTime, generation);
        if (generation != mGeneration) return;

        lock (mLocker)
        {
            DropMarked(mDelayCallHandlers, mDelayDeleteHandlers);
            RunDelayCalls(deltaTime, generation);
        }
    }

    private void RunTimers(float deltaTime, int generation)
    {
        // only the entries present now run, so timers added by handlers wait for the next pass; handlers can grow the
        // list (new backing array) but never shrink it mid-pass, so this span stays valid; Dispose ends the walk
        // through the generation check
        var timers = CollectionsMarshal.AsSpan(mTimerHandlers);
        for (var i = 0; i < timers.Length; i++)
        {
            var timer = timers[i];
            timer.currentTime += deltaTime;
            if (timer.currentTime < timer.delay) continue;
            try
            {
                timer.handler!();
                timer.currentTime -= timer.delay;
                if (timer.repeatCount != -1 && --timer.repeatCount <= 0) mTimerDeleteHandlers.Add(timer);
            }
            catch (Exception e)
            {
                // a failing timer is dropped; the rest of the pass goes on
                mTimerDeleteHandlers.Add(timer);
                Logger.Log("UpdateManager timer failed: " + e);
                Script.ScriptErrors.Show("UpdateManager timer", e);
            }
            if (generation != mGeneration) return;
        }
    }

    private void RunDelayCalls(float deltaTime, int generation)
    {
        var calls = CollectionsMarshal.AsSpan(mDelayCallHandlers);
        for (var i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            call.currentTime += deltaTime;
            if (call.currentTime < call.delay) continue;
            try
            {
                call.handler!(call.parameter);
                call.currentTime -= call.delay;
            }
            catch (Exception e)
            {
                // a failing call is dropped like a finished one
                Logger.Log("UpdateManager delayed call failed: " + e);
                Script.ScriptErrors.Show("UpdateManager delayed call", e);
            }
            mDelayDeleteHandlers.Add(call);
            if (generation != mGeneration) return;
        }
    }

    private static void DropMarked<T>(List<T> live, List<T> deletes) where T : ScheduledCall
    {
        if (deletes.Count == 0) return;
        foreach (var entry in deletes) entry.PendingRemoval = true;
        live.RemoveAll(ScheduledCall.IsPendingRemoval);
        deletes.Clear();
    }

    /// <summary>Adds a per-frame handler; adding one twice makes it run twice. Main thread.</summary>
    public void AddUpdateHandler(UpdateHandler handler) => mUpdateHandler += handler;

    /// <summary>Removes the last occurrence of an equal handler. Main thread.</summary>
    public void RemoveUpdateHandler(UpdateHandler handler) => mUpdateHandler -= handler;

    /// <summary>
    /// Adds a timer firing every <paramref name="delay"/> seconds: -1 repeats until removed, any other count fires at
    /// least once. Main thread.
    /// </summary>
    public void AddTimerHandler(VoidEventHandler handler, float delay, int repeatCount) =>
        mTimerHandlers.Add(new TimerArgs { handler = handler, delay = delay, repeatCount = repeatCount });

    /// <summary>Marks every timer with an equal handler; they leave at the start of the next pass. Main thread.</summary>
    public void RemoveTimerHandler(VoidEventHandler handler)
    {
        foreach (var timer in mTimerHandlers)
        {
            if (Equals(timer.handler, handler)) mTimerDeleteHandlers.Add(timer);
        }
    }

    /// <summary>A one-shot timer. Main thread.</summary>
    public void DelayCall(VoidEventHandler handler, float delay) => AddTimerHandler(handler, delay, 1);

    public void RemoveDelayCall(VoidEventHandler handler) => RemoveTimerHandler(handler);

    /// <summary>Calls <paramref name="handler"/> once with <paramref name="parameter"/> after <paramref name="delay"/> seconds. Any thread.</summary>
    public void DelayCall(EventHandler handler, float delay, object? parameter)
    {
        var call = new DelayCallArgs { handler = handler, delay = delay, parameter = parameter };
        lock (mLocker) mDelayCallHandlers.Add(call);
    }

    /// <summary>Calls <paramref name="handler"/> at the next delayed-call pass. Any thread.</summary>
    public void DelayCallNextFrame(EventHandler handler, object? parameter) => DelayCall(handler, 0, parameter);

    /// <summary>Marks every delayed call with an equal handler; they leave at the start of the next pass. Any thread.</summary>
    public void RemoveDelayCall(EventHandler handler)
    {
        lock (mLocker)
        {
            foreach (var call in mDelayCallHandlers)
            {
                if (Equals(call.handler, handler)) mDelayDeleteHandlers.Add(call);
            }
        }
    }
}

/*
 * Times UpdateManager passes under three loads: timers that fire on each pass, timers that mostly
 * wait, and delayed calls that fire and are then dropped. Each case disposes the shared instance
 * and fetches it again before adding its own entries, then runs untimed passes before Measure.Run
 * takes over.
 */
using Shell.Core;
using EventHandler = Shell.Core.EventHandler;

namespace CoreBench;

/// <summary>One update pass over 1,000 timers and 1,000 delayed calls.</summary>
internal static class UpdateManagerBench
{
    private const int Entries = 1000;
    /// <summary>
    /// A static field because static lambdas cannot capture a local.
    /// </summary>
    private static long mFired;

    public static void Run(int runs)
    {
        UpdateManager.DisposeInstance();
        var updates = UpdateManager.GetInstance();
        VoidEventHandler tick = static () => mFired++;
        EventHandler call = static _ => mFired++;

        // steady state: every timer due each pass, every delayed call waiting
        for (var i = 0; i < Entries; i++)
        {
            updates.AddTimerHandler(tick, 0f, -1);
            // Each pass advances 1/60, so a delay of 1e9 is not reached: 2,201 passes add up to
            // about 37.
            updates.DelayCall(call, 1e9f, i);
        }
        for (var i = 0; i < 200; i++) updates.Update(1f / 60f);
        Measure.Print("Update: 1,000 timers firing + 1,000 calls waiting",
            Measure.Run(runs, static () => { }, () => updates.Update(1f / 60f)));

        // timers on a 1 s period: most passes only accumulate
        UpdateManager.DisposeInstance();
        updates = UpdateManager.GetInstance();
        for (var i = 0; i < Entries; i++)
        {
            // Periods spread from 1 to 1.999, so the timers do not all come due on the same pass.
            updates.AddTimerHandler(tick, 1f + i * 0.001f, -1);
            updates.DelayCall(call, 1e9f, i);
        }
        for (var i = 0; i < 200; i++) updates.Update(1f / 60f);
        Measure.Print("Update: 1,000 timers on 1 s periods + 1,000 calls waiting",
            Measure.Run(runs, static () => { }, () => updates.Update(1f / 60f)));

        // 1,000 delayed calls all due: the pass that fires them and the one that drops them
        UpdateManager.DisposeInstance();
        updates = UpdateManager.GetInstance();
        for (var i = 0; i < Entries; i++) updates.AddTimerHandler(tick, 0f, -1);
        // Rehearses the measured sequence, adding the calls and then updating twice, before it is
        // timed.
        for (var round = 0; round < 50; round++)
        {
            for (var i = 0; i < Entries; i++) updates.DelayCallNextFrame(call, null);
            updates.Update(0f);
            updates.Update(0f);
        }
        Measure.Print("Update: 1,000 timers + 1,000 calls firing, then dropped",
            Measure.Run(runs, () =>
            {
                // Refilled in the prepare step because each run uses up its calls; adding them is
                // therefore not timed.
                for (var i = 0; i < Entries; i++) updates.DelayCallNextFrame(call, null);
            }, () =>
            {
                updates.Update(0f);
                updates.Update(0f);
            }));
        UpdateManager.DisposeInstance();
        GC.KeepAlive(mFired);
    }
}

/*
 * Keeps started routines in one list and steps those whose wait is over. Start steps a routine at
 * once; later steps come from the two phase methods, which share one pass. Finished routines stay
 * listed until a pass ends, so Count can include them, and mHasFinished tells that pass there is
 * something to remove.
 */
using System.Collections;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>Resumes the running routines in the frame phase or after drawing, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly World mWorld;
    private readonly List<Routine> mRunning = new();
    private bool mHasFinished;

    internal RoutineScheduler(World world) => mWorld = world;

    public int Count => mRunning.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        mRunning.Add(routine);
        Resume(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.Finish();
        mHasFinished = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in mRunning)
        {
            if (r.Owner == owner && !r.IsDone) { r.Finish(); mHasFinished = true; }
        }
    }

    internal void ResumeFrame() => ResumePhase(endOfFrame: false);

    internal void ResumeEndOfFrame() => ResumePhase(endOfFrame: true);

    private void ResumePhase(bool endOfFrame)
    {
        var frame = mWorld.Time.FrameCount;
        // A step may start routines, which append to the list; fixing the count leaves them for a
        // later pass, as Start has already stepped them.
        var count = mRunning.Count;
        for (var i = 0; i < count; i++)
        {
            var r = mRunning[i];
            if (r.IsDone) continue;
            if (IsReady(r, endOfFrame, frame)) Resume(r);
        }
        if (mHasFinished)
        {
            mRunning.RemoveAll(static r => r.IsDone);
            mHasFinished = false;
        }
    }

    private bool IsReady(Routine r, bool endOfFrame, int frame)
    {
        // Tested before the frame check, so a routine that yields this during frame 10 resumes at
        // the end of frame 10, while one yielding null waits until frame 11.
        if (r.Wait is WaitEndOfFrame) return endOfFrame;
        if (endOfFrame || r.YieldFrame >= frame) return false;
        return r.Wait switch
        {
            null => true,
            WaitSeconds => mWorld.Time.Time >= r.WaitUntilTime,
            WaitRealSeconds => mWorld.Time.RealTime >= r.WaitUntilTime,
            WaitUntil u => u.Condition(),
            Routine child => child.IsDone,
            _ => true,
        };
    }

    private void Resume(Routine r)
    {
        try { r.Step(mWorld); }
        catch (Exception e)
        {
            // An exception ends only this routine; the pass goes on with the others.
            r.Finish();
            mWorld.ReportRoutineError(r.Owner, e);
        }
        if (r.IsDone) mHasFinished = true;
    }
}

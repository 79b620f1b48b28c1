using System.Collections;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>
/// A frame-resumed routine owned by a behaviour. Yield null for the next frame, a wait object, another
/// enumerator (run nested, at once) or another routine (wait until it finishes).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> mStack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        mStack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal object? Wait;
    internal float WaitUntilTime;
    internal int YieldFrame;

    internal void Finish()
    {
        IsDone = true;
        mStack.Clear();
        Wait = null;
    }

    /// <summary>Advances until the routine waits or ends. Nested enumerators start without waiting a frame.</summary>
    internal void Step(World world)
    {
        while (mStack.Count > 0)
        {
            var top = mStack.Peek();
            if (!top.MoveNext())
            {
                mStack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                mStack.Push(nested);
                continue;
            }
            Wait = current;
            YieldFrame = world.Time.FrameCount;
            WaitUntilTime = current switch
            {
                WaitSeconds s => world.Time.Time + s.Seconds,
                WaitRealSeconds r => world.Time.RealTime + r.Seconds,
                _ => 0f,
            };
            return;
        }
        Finish();
    }
}

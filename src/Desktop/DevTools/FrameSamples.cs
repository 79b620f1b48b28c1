namespace Desktop.DevTools;

/// <summary>One frame as the profiler shows it.</summary>
public readonly record struct FrameSample(
    double FrameMs, double UpdateMs, double DrawMs, int DrawCalls, int Triangles, double LuaKiB, long AllocatedBytes,
    long SocketBytes, long HttpBytes, int SocketQueue, double SubmitMs = 0, long CoveredPixels = 0);

/// <summary>The newest frames, oldest first, in a fixed ring (taking a sample allocates nothing).</summary>
public sealed class FrameSamples
{
    public const int Capacity = 120;
    private readonly FrameSample[] mRing = new FrameSample[Capacity];
    private int mNext;

    public int Count { get; private set; }

    public void Add(in FrameSample sample)
    {
        mRing[mNext] = sample;
        mNext = (mNext + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>The <paramref name="i"/>-th sample, 0 the oldest kept.</summary>
    public FrameSample this[int i] => mRing[(mNext - Count + i + Capacity) % Capacity];

    public FrameSample Latest => Count == 0 ? default : this[Count - 1];
}

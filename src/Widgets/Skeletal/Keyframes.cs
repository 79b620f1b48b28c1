namespace Widgets.Skeletal;

/// <summary>Locating a time among ascending key times for linear interpolation.</summary>
internal static class Keyframes
{
    /// <summary>
    /// The key at or before <paramref name="time"/> and how far (0..1) the time lies toward the next key; before the first
    /// key the first, after the last key the last, each with fraction 0.
    /// </summary>
    public static int Locate(float[] times, float time, out float fraction)
    {
        fraction = 0f;
        if (time <= times[0]) return 0;
        var last = times.Length - 1;
        if (time >= times[last]) return last;
        int lo = 0, hi = last;
        // invariant: times[lo] <= time < times[hi]
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        fraction = (time - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }

    /// <summary>The last key at or before <paramref name="time"/>; -1 before the first key.</summary>
    public static int Step(float[] times, float time)
    {
        if (time < times[0]) return -1;
        return Locate(times, time, out _);
    }
}

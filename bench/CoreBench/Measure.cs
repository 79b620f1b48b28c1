/*
 * Runs a step repeatedly on the calling thread, recording time and allocated bytes for each run,
 * and reduces them to a Result that Print writes as one aligned line.
 */
using System.Diagnostics;

namespace CoreBench;

/// <summary>Times one step many times and keeps the median time and the largest allocation of a single step.</summary>
internal static class Measure
{
    public readonly record struct Result(double MedianMicroseconds, double MinMicroseconds, long MaxAllocatedBytes, int Runs);

    public static Result Run(int runs, Action prepare, Action step)
    {
        var times = new double[runs];
        long maxAllocated = 0;
        for (var i = 0; i < runs; i++)
        {
            // Outside both the clock and the byte count, so set-up work is never charged to the
            // step.
            prepare();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            step();
            var elapsed = Stopwatch.GetElapsedTime(start);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            times[i] = elapsed.TotalMicroseconds;
            maxAllocated = Math.Max(maxAllocated, allocated);
        }
        Array.Sort(times);
        // Sorted, so index 0 is the minimum; 2001 runs take index 1000, the exact middle. At least
        // one run is needed.
        return new Result(times[runs / 2], times[0], maxAllocated, runs);
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine($"{name,-58} median {r.MedianMicroseconds,9:F1} µs   min {r.MinMicroseconds,9:F1} µs   max alloc/run {r.MaxAllocatedBytes,7} B   ({r.Runs} runs)");
}

using System.Diagnostics;

namespace ScriptBench;

/// <summary>Median of repeated timed runs; allocation per call from the thread's allocation counter.</summary>
internal static class Harness
{
    private const int Repetitions = 9;
    private static readonly TimeSpan RunLength = TimeSpan.FromMilliseconds(150);

    public readonly record struct Result(double CallsPerSecond, double BytesPerCall);

    public static Result Measure(Action<int> run)
    {
        // warm up until tiered compilation and the trace compiler settle, and find n for one run of RunLength
        var n = 1000;
        for (var i = 0; i < 3; i++) run(n);
        while (true)
        {
            var sw = Stopwatch.StartNew();
            run(n);
            if (sw.Elapsed >= RunLength / 4 || n > 100_000_000) break;
            n *= 4;
        }
        n = (int)Math.Min(int.MaxValue, n * 4.0);
        run(n);
        var rates = new double[Repetitions];
        var bytes = new double[Repetitions];
        for (var r = 0; r < Repetitions; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            run(n);
            var elapsed = sw.Elapsed.TotalSeconds;
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
            rates[r] = n / elapsed;
        }
        Array.Sort(rates);
        Array.Sort(bytes);
        return new Result(rates[Repetitions / 2], bytes[Repetitions / 2]);
    }
}

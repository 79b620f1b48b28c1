using System.Diagnostics;

namespace ScriptBench;

/// <summary>Median of repeated timed runs; allocation per call from the thread's allocation counter.</summary>
internal static class Harness
{
    private const int Repetitions = 9;
    private static readonly TimeSpan RunLength = TimeSpan.FromMilliseconds(150);

    public readonly record struct Result(double CallsPerSecond, double BytesPerCall);

    public static Result Measure(Action<int> run) => Measure(run, Calibrate(run));

    /// <summary>
    /// Runs <paramref name="a"/> and <paramref name="b"/> alternately, the same number of calls each, and returns the
    /// median of the per-pair rate ratios b / a: a busy spell of the machine hits both sides of a pair alike.
    /// </summary>
    public static double PairedRatio(Action<int> a, Action<int> b)
    {
        var n = Math.Min(Calibrate(a), Calibrate(b));
        var ratios = new double[Repetitions * 2 + 1];
        for (var r = 0; r < ratios.Length; r++)
        {
            var sa = Stopwatch.StartNew();
            a(n);
            var ta = sa.Elapsed.TotalSeconds;
            var sb = Stopwatch.StartNew();
            b(n);
            ratios[r] = ta / sb.Elapsed.TotalSeconds;
        }
        Array.Sort(ratios);
        return ratios[ratios.Length / 2];
    }

    private static Result Measure(Action<int> run, int n)
    {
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

    /// <summary>Warms up until tiered compilation and the trace compiler settle; the call count for one run of about RunLength.</summary>
    private static int Calibrate(Action<int> run)
    {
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
        return n;
    }
}

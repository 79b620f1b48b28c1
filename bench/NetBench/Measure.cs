using System.Diagnostics;

namespace NetBench;

/// <summary>Repeated timed runs; the median of the runs is what counts.</summary>
internal static class Measure
{
    public const int Runs = 11;

    /// <summary>Median seconds per call of <paramref name="action"/>, after a warm-up, over <see cref="Runs"/> runs of about <paramref name="runSeconds"/> each.</summary>
    public static double SecondsPerCall(Action action, double runSeconds = 0.2)
    {
        var iterations = 1;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < runSeconds / 2)
        {
            for (var i = 0; i < iterations; i++) action();
            iterations *= 2;
        }
        var perRun = Math.Max(1, (int)(iterations * runSeconds / Math.Max(clock.Elapsed.TotalSeconds, 1e-9)));
        var samples = new double[Runs];
        for (var run = 0; run < Runs; run++)
        {
            clock.Restart();
            for (var i = 0; i < perRun; i++) action();
            samples[run] = clock.Elapsed.TotalSeconds / perRun;
        }
        return Median(samples);
    }

    public static double Median(double[] samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

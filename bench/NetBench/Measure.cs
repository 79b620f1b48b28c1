using System.Diagnostics;

namespace NetBench;

/// <summary>Repeated timed runs; the median of the runs is what counts.</summary>
internal static class Measure
{
    public const int Runs = 11;

    /// <summary>
    /// Median seconds per call of each action. The runs are interleaved (one batch of every action per run), so a
    /// busy moment of the machine weighs on all of them alike.
    /// </summary>
    public static double[] SecondsPerCall(double batchSeconds, params Action[] actions) => SecondsPerCall(batchSeconds, Runs, actions);

    /// <summary>The same with <paramref name="runs"/> runs: more, shorter runs hold up better on a busy machine.</summary>
    public static double[] SecondsPerCall(double batchSeconds, int runs, params Action[] actions)
    {
        var batch = actions.Select(a => Calibrate(a, batchSeconds)).ToArray();
        var samples = actions.Select(_ => new double[runs]).ToArray();
        var clock = new Stopwatch();
        for (var run = 0; run < runs; run++)
        {
            for (var k = 0; k < actions.Length; k++)
            {
                clock.Restart();
                for (var i = 0; i < batch[k]; i++) actions[k]();
                samples[k][run] = clock.Elapsed.TotalSeconds / batch[k];
            }
        }
        return samples.Select(Median).ToArray();
    }

    public static double Median(double[] samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    // Warms the action up and returns how many calls take about batchSeconds.
    private static int Calibrate(Action action, double batchSeconds)
    {
        var iterations = 1;
        var total = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < batchSeconds / 2)
        {
            for (var i = 0; i < iterations; i++) action();
            total += iterations;
            iterations *= 2;
        }
        return Math.Max(1, (int)(total * batchSeconds / clock.Elapsed.TotalSeconds));
    }
}

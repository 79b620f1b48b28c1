/*
 * Runs the battle several times and prints what its frames cost, run by run and then as a median
 * over the runs. The arguments are read first, then the display is checked and the bare GL cost is
 * measured. The servers are built once and handed to each BattleRun.Play, whose frames Summary.Of
 * condenses to one record; Summary.MedianOf joins those records at the end.
 */
using System.Globalization;
using BattleBench;
using Desktop.DevTools;

// dotnet run -c Release --project bench/BattleBench -- [runs] [--fps N] [--shots DIR] [--keep DIR] [--floor]
var runs = 3;
var clientArgs = new List<string>();
string? shots = null, keep = null;
var floorOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--fps": clientArgs.AddRange(["--fps", args[++i]]); break;
        case "--shots": shots = Path.GetFullPath(args[++i]); Directory.CreateDirectory(shots); break;
        case "--keep": keep = Path.GetFullPath(args[++i]); Directory.CreateDirectory(keep); break;
        case "--floor": floorOnly = true; break;
        // Anything that is not a known option must be a whole number, the count of runs; other
        // text ends in a FormatException.
        default: runs = int.Parse(args[i], CultureInfo.InvariantCulture); break;
    }
}
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("BattleBench needs a display (e.g. Xvfb :325 -screen 0 1334x750x24 & DISPLAY=:325).");
    return 2;
}

// Measured before any client starts, so the floor's own window is closed again by the time the
// battles are timed.
Console.WriteLine(RasteriserFloor.Measure(1334, 750));
if (floorOnly) return 0;

var repo = Repository();
var work = Directory.CreateTempSubdirectory("battle-bench-").FullName;
try
{
    // Declared inside the try, so the servers are disposed before the finally block deletes the
    // folder that holds their content.
    using var servers = new Servers(repo, work);
    var perRun = new List<Summary>();
    for (var r = 1; r <= runs; r++)
    {
        var result = BattleRun.Play(servers, clientArgs, shots, keep, r);
        var s = Summary.Of(result.Frames);
        perRun.Add(s);
        Console.WriteLine($"run {r}: {s}");
        // Drops whatever stands before "Battle:" in the line; the text is there because the wait
        // that returned the line matched on it.
        Console.WriteLine("  client: " + result.ReplayLine[result.ReplayLine.IndexOf("Battle:", StringComparison.Ordinal)..]);
        foreach (var shot in result.Shots) Console.WriteLine("  screenshot: " + shot);
    }
    Console.WriteLine($"median of {runs} runs: " + Summary.MedianOf(perRun));
}
finally
{
    Directory.Delete(work, true);
}
return 0;

static string Repository()
{
    // Climbs from the folder of the binaries to the first parent that holds the solution file, so
    // the working directory does not matter.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
    }
    throw new InvalidOperationException("Game.slnx not found above " + AppContext.BaseDirectory);
}

/// <summary>The medians (and the interval's 90th percentile) of one battle's frames.</summary>
internal sealed record Summary(int Frames, double Median, double P90, double Update, double Draw, double Submit, double Present, double DrawCalls, double Triangles, double Fill, double Allocated)
{
    public static Summary Of(IReadOnlyList<FrameLogEntry> f)
    {
        // With no frames the clamp in Percentile would get an upper bound of -1 and throw with a
        // less telling message.
        if (f.Count == 0) throw new InvalidOperationException("the frame log holds no frame of the battle");
        // Allocation is averaged, unlike the rest, so that a few heavy frames still show. Fill is
        // in windows covered: 2,001,000 pixels over 1,000,500 give 2.0.
        return new(f.Count, Percentile(f.Select(x => x.IntervalMs), 0.5), Percentile(f.Select(x => x.IntervalMs), 0.9),
            Percentile(f.Select(x => x.UpdateMs), 0.5), Percentile(f.Select(x => x.DrawMs), 0.5), Percentile(f.Select(x => x.SubmitMs), 0.5),
            Percentile(f.Select(x => x.PresentMs), 0.5), Percentile(f.Select(x => (double)x.DrawCalls), 0.5), Percentile(f.Select(x => (double)x.Triangles), 0.5),
            Percentile(f.Select(x => x.CoveredPixels / Screen), 0.5), f.Average(x => (double)x.AllocatedBytes));
    }

    /// <summary>
    /// Each figure's median is taken on its own, so the printed line may mix values of different
    /// runs.
    /// </summary>
    public static Summary MedianOf(IReadOnlyList<Summary> s) => new(
        (int)Percentile(s.Select(x => (double)x.Frames), 0.5), Percentile(s.Select(x => x.Median), 0.5), Percentile(s.Select(x => x.P90), 0.5),
        Percentile(s.Select(x => x.Update), 0.5), Percentile(s.Select(x => x.Draw), 0.5), Percentile(s.Select(x => x.Submit), 0.5),
        Percentile(s.Select(x => x.Present), 0.5), Percentile(s.Select(x => x.DrawCalls), 0.5), Percentile(s.Select(x => x.Triangles), 0.5),
        Percentile(s.Select(x => x.Fill), 0.5), Percentile(s.Select(x => x.Allocated), 0.5));

    /// <summary>The client's window in pixels (run at its default size).</summary>
    private const double Screen = 1334.0 * 750;

    /// <summary>The nearest-rank percentile.</summary>
    public static double Percentile(IEnumerable<double> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // Ranks count from 1, hence the -1: five values at 0.5 give rank 3, index 2, and four give
        // the lower middle, index 1. The clamp keeps a share of 0 on the first value.
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * share) - 1, 0, sorted.Length - 1)];
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} frames; interval median {1:0.0} ms, p90 {2:0.0} ms; medians: update {3:0.00} ms, draw {4:0.00} ms (in GL calls {5:0.00}), present {6:0.00} ms; draw calls {7:0}, triangles {8:0}, fill {9:0.00} screens; {10:0} managed bytes allocated a frame (mean)",
        Frames, Median, P90, Update, Draw, Submit, Present, DrawCalls, Triangles, Fill, Allocated);
}

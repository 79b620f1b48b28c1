using System.Net;
using MemoryBench;
using StandIns.Resources;

// Resident memory at the login screen: the client in a window, the headless client and a bare raylib window that
// only clears itself, alternating, as medians of R runs and as ratios against the bare window of the same run.
// Needs a display (Xvfb works). Usage: MemoryBench [runs] [settle seconds]
if (args.Length > 1 && args[0] == "--bare-window")
{
    BareWindow.Run(int.Parse(args[1]));
    return;
}
var runs = args.Length > 0 ? int.Parse(args[0]) : 5;
var settle = TimeSpan.FromSeconds(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 4);
var root = Directory.CreateTempSubdirectory("memory-bench-").FullName;
try
{
    var repo = RepoRoot();
    var output = Path.Combine(root, "out");
    Directory.CreateDirectory(Path.Combine(output, "publish"));
    await using var server = new ResourceServer(Path.Combine(output, "publish"), IPAddress.Loopback, 0).Start();
    new ContentBuild.ContentBuilder(new ContentBuild.BuildOptions
    {
        ContentFolder = Path.Combine(repo, "content"),
        OutputFolder = output,
        SettingsFile = Path.Combine(repo, "settings", "deployment.json"),
        Package = "main",
        StandInPorts = new Dictionary<string, int> { ["resources"] = server.Port },
        Progress = _ => { },
    }).Build();
    var app = Path.Combine(output, "app");
    var data = Path.Combine(root, "data");
    // the first start downloads and unpacks; every measured start is a warm one
    ClientRun.AtLogin(app, data, headless: true, settle: TimeSpan.Zero);

    var window = new List<Resident>();
    var headless = new List<Resident>();
    var bare = new List<Resident>();
    var frames = (int)(settle.TotalSeconds * 60) + 120;
    for (var i = 0; i < runs; i++)
    {
        bare.Add(ClientRun.BareWindow(frames));
        window.Add(ClientRun.AtLogin(app, data, headless: false, settle));
        headless.Add(ClientRun.AtLogin(app, data, headless: true, settle));
        Console.WriteLine($"run {i + 1}: bare window {bare[i]}, client window {window[i]}, headless client {headless[i]} (MiB)");
    }
    Report("client window", window, bare);
    Report("headless client", headless, bare);
    Console.WriteLine(FormattableString.Invariant($"bare window: peak {Median(bare.Select(r => r.PeakMb)):0.0} MiB, steady {Median(bare.Select(r => r.SteadyMb)):0.0} MiB"));
}
finally
{
    Directory.Delete(root, true);
}

static void Report(string name, List<Resident> runs, List<Resident> bare)
{
    var peak = Median(runs.Select((r, i) => r.PeakMb / bare[i].PeakMb));
    var steady = Median(runs.Select((r, i) => r.SteadyMb / bare[i].SteadyMb));
    Console.WriteLine(FormattableString.Invariant(
        $"{name}: peak {Median(runs.Select(r => r.PeakMb)):0.0} MiB ({peak:0.00} x bare), steady {Median(runs.Select(r => r.SteadyMb)):0.0} MiB ({steady:0.00} x bare)"));
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("The repository root (Game.slnx) is not above the bench folder.");
}

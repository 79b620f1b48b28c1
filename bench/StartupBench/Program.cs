/*
 * Builds a temporary copy of the content with extra bundles, serves the published result from a
 * local server and times client starts against it. Each run starts the client twice on one data
 * folder, first empty and then filled by the first start. Download counts are checked on both, so
 * a time is kept only if the start did the expected work. The "check" argument runs the list check
 * instead and needs no build.
 */
using System.Diagnostics;
using System.Net;
using StartupBench;
using StandIns.Resources;

// Time from process start to the update screen's script start: a warm start (nothing changed) and a fresh start
// that downloads N extra files from the resource stand-in. Medians of R runs. Usage: StartupBench [files] [runs]
// "StartupBench check [lines] [runs]" times the list check alone on a list of that many lines.
var root = Directory.CreateTempSubdirectory("startup-bench-").FullName;
if (args.Length > 0 && args[0] == "check")
{
    try
    {
        ListCheckRun.Measure(root, args.Length > 1 ? int.Parse(args[1]) : 200_000, args.Length > 2 ? int.Parse(args[2]) : 3);
    }
    finally
    {
        Directory.Delete(root, true);
    }
    return;
}
var files = args.Length > 0 ? int.Parse(args[0]) : 500;
var runs = args.Length > 1 ? int.Parse(args[1]) : 5;
try
{
    var content = Path.Combine(root, "content");
    // Working on a copy keeps the generated bundles out of the repository.
    BenchContent.Copy(Path.Combine(BenchContent.RepoRoot(), "content"), content);
    BenchContent.AddBundles(content, files);
    var output = Path.Combine(root, "out");
    Directory.CreateDirectory(Path.Combine(output, "publish"));
    // Port 0 lets the system pick a free port. The server has to be running before the build,
    // which takes the chosen port as a setting.
    await using var server = new ResourceServer(Path.Combine(output, "publish"), IPAddress.Loopback, 0).Start();
    var build = new ContentBuild.ContentBuilder(new ContentBuild.BuildOptions
    {
        ContentFolder = content,
        OutputFolder = output,
        SettingsFile = Path.Combine(BenchContent.RepoRoot(), "settings", "deployment.json"),
        Package = "main",
        StandInPorts = new Dictionary<string, int> { ["resources"] = server.Port },
        Progress = _ => { },
    }).Build();
    var app = Path.Combine(output, "app");
    var expected = BenchContent.Unpackaged(output, build.ResVersion);
    // Added bundles that landed in the package would not be downloaded, and the fresh start would
    // measure too little.
    if (expected < files) throw new InvalidOperationException($"the build leaves {expected} files outside the package, fewer than the {files} added");

    var fresh = new List<double>();
    var warm = new List<double>();
    for (var i = 0; i < runs; i++)
    {
        // A new folder for each run is what makes its first start fresh.
        var data = Path.Combine(root, "data" + i);
        var (freshMs, downloads) = ClientRun.ToScriptStart(app, data);
        if (downloads != expected) throw new InvalidOperationException($"fresh start downloaded {downloads} files, expected {expected}");
        fresh.Add(freshMs);
        var (warmMs, none) = ClientRun.ToScriptStart(app, data);
        if (none != 0) throw new InvalidOperationException($"warm start downloaded {none} files");
        warm.Add(warmMs);
        Console.WriteLine($"run {i + 1}: fresh {freshMs:0} ms, warm {warmMs:0} ms");
    }
    Console.WriteLine($"warm start to script start: median {Program.Median(warm):0} ms ({runs} runs)");
    Console.WriteLine($"fresh start with {expected} downloads to script start: median {Program.Median(fresh):0} ms ({runs} runs)");
}
finally
{
    Directory.Delete(root, true);
}

public partial class Program
{
    /// <summary>
    /// An even count averages the two middle values: 10, 20, 30, 40 gives 25. The list must not be
    /// empty.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}

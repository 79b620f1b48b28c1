using System.Diagnostics;
using System.Globalization;
using ScriptBench;
using ScriptBench.Bridges;

// Each bridge runs in its own child process: NLua's Lua 5.4 and our globally loaded LuaJIT export the same
// symbols and cannot share a process. The parent collects the children's result lines into one table.
var bridges = new Dictionary<string, Func<IBridge>>
{
    ["bare"] = () => new BareCallbacks(),
    ["ours"] = () => new OurBinding(),
    ["ours-puc"] = () => new OurBinding(),
    ["nlua"] = () => new NLuaBridge(),
    ["moonsharp"] = () => new MoonSharpBridge(),
};

if (args is ["--by-name"] or ["--by-name", "--crowd"]) return ByNameCalls.Run(crowd: args is [_, "--crowd"]);

// ours against the bare callbacks in one process (both LuaJIT), alternating, for a ratio the machine's load
// does not skew
if (args is ["--paired"] or ["--paired", "--crowd"])
{
    // the library is loaded by the first state; reserving the room near it must come after that, before any trace
    using var bare = new BareCallbacks();
    using var ours = new OurBinding();
    if (args is [_, "--crowd"]) Console.Error.WriteLine($"reserved {JitRangeCrowd.Fill() / 1024} KB near the LuaJIT library");
    else Console.Error.WriteLine($"free near the LuaJIT library: {JitRangeCrowd.FreeNearLibrary() / 1024} KB");
    for (var i = 0; i < Cases.All.Length; i++)
    {
        var ratio = Harness.PairedRatio(bare.Runners[i].Run, ours.Runners[i].Run);
        Console.WriteLine(string.Join('\t', "PAIRED", Cases.All[i], ratio.ToString("R", CultureInfo.InvariantCulture)));
    }
    return 0;
}

if (args is ["--bridge", var only])
{
    using var bridge = bridges[only]();
    foreach (var (name, run) in bridge.Runners)
    {
        var r = Harness.Measure(run);
        Console.WriteLine(string.Join('\t', "RESULT", bridge.Name, name,
            r.CallsPerSecond.ToString("R", CultureInfo.InvariantCulture), r.BytesPerCall.ToString("R", CultureInfo.InvariantCulture)));
    }
    return 0;
}

// rounds interleave the bridges so that a busy spell of the machine does not fall on one bridge only
var rounds = args is ["--rounds", var count] ? int.Parse(count, CultureInfo.InvariantCulture) : 3;
var runs = new List<(string Bridge, string Case, double Rate, double Bytes)>();
var paired = new List<(string Case, double Ratio)>();
for (var round = 0; round < rounds; round++)
foreach (var key in bridges.Keys.Append("paired"))
{
    var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, key == "paired" ? ["--paired"] : ["--bridge", key])
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        Environment = { [ScriptBinding.Native.LuaLibrary.EnvironmentVariable] = key == "ours-puc" ? "lua5.1" : "luajit" },
    })!;
    var output = child.StandardOutput.ReadToEnd();
    var error = child.StandardError.ReadToEnd();
    child.WaitForExit();
    if (child.ExitCode != 0) Console.Error.WriteLine($"{key} failed ({child.ExitCode}): {error}");
    foreach (var line in output.Split('\n'))
    {
        var f = line.Split('\t');
        if (f is ["PAIRED", var pc, var ratio]) paired.Add((pc, double.Parse(ratio, CultureInfo.InvariantCulture)));
        if (f is ["RESULT", var b, var c, var rate, var bytes])
            runs.Add((b, c, double.Parse(rate, CultureInfo.InvariantCulture), double.Parse(bytes, CultureInfo.InvariantCulture)));
    }
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

var results = runs.GroupBy(x => (x.Bridge, x.Case))
    .Select(g => (g.Key.Bridge, g.Key.Case, Rate: Median(g.Select(x => x.Rate)), Bytes: Median(g.Select(x => x.Bytes))))
    .ToList();

var names = results.Select(r => r.Bridge).Distinct().ToList();
Console.WriteLine($"Million calls per second (median over {rounds} rounds of the median of 9 timed runs), managed bytes allocated per call in brackets.");
Console.WriteLine();
Console.WriteLine("| case | " + string.Join(" | ", names) + " | ours / bare | ours / bare, paired |");
Console.WriteLine("|---|" + string.Concat(names.Select(_ => "---|")) + "---|---|");
foreach (var c in Cases.All)
{
    var row = names.Select(n => results.FirstOrDefault(r => r.Bridge == n && r.Case == c))
        .Select(r => r.Bridge is null ? "-" : $"{r.Rate / 1e6:F2} ({r.Bytes:F1} B)");
    var ours = results.FirstOrDefault(r => r.Case == c && r.Bridge.StartsWith("ours", StringComparison.Ordinal));
    var bare = results.FirstOrDefault(r => r.Case == c && r.Bridge.StartsWith("bare", StringComparison.Ordinal));
    var ratio = ours.Bridge is null || bare.Bridge is null ? "-" : (ours.Rate / bare.Rate).ToString("F2", CultureInfo.InvariantCulture);
    var pairs = paired.Where(p => p.Case == c).Select(p => p.Ratio).ToList();
    var pairedRatio = pairs.Count == 0 ? "-" : Median(pairs).ToString("F2", CultureInfo.InvariantCulture);
    Console.WriteLine($"| {c} | {string.Join(" | ", row)} | {ratio} | {pairedRatio} |");
}
return 0;

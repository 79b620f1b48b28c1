/*
 * Command-line entry of the content build: it finds the repository root, derives default paths
 * from it, lets the arguments override them and gathers everything in one BuildOptions. That goes
 * either to a ContentWatcher, which runs until cancelled, or to a single ContentBuilder run whose
 * output folders are printed. The exit code is 0 for success, help or a stopped watch, 1 for a
 * failed build and 2 for bad arguments.
 */
using ContentBuild;

// Builds content/ into the packaged resources, the bundles, their lists, the first-run package and the published tree.
static string RepoRoot()
{
    // The nearest ancestor holding Game.slnx wins, so the tool works from any subfolder of the
    // repository.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
    }
    // Started from elsewhere, it searches upwards from the program's own folder instead.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
    }
    return Directory.GetCurrentDirectory();
}

const string usage = "Usage: ContentBuild [--content DIR] [--out DIR] [--settings FILE] [--res-version N] [--main-version N] [--xml-version N] [--port NAME=N] [--package full|main] [--signing-key FILE] [--allow-unsigned] [--watch]";
var repo = RepoRoot();
// An empty environment variable counts as unset; --settings overrides both it and the default.
string content = Path.Combine(repo, "content"), output = Path.Combine(repo, "out", "content"), settings = Environment.GetEnvironmentVariable(Shell.Core.DeploymentSettings.PathVariable) is { Length: > 0 } named ? named : Path.Combine(repo, "settings", "deployment.json");
// Null means the option was not given, which is passed on as such to the build.
int? res = null, main = null, xml = null;
string? package = null, signingKey = Path.Combine(repo, ".signing", "update-key.pem");
var allowUnsigned = false;
var watch = false;
var ports = new Dictionary<string, int>(StringComparer.Ordinal);
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop's own i++ then steps to the next option.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
        // Next has already advanced i when a bad number is reported, so args[i - 1] is the option:
        // for "--res-version 0" the message names --res-version. Zero and negatives are refused.
        int Number() => int.TryParse(Next(), out var n) && n > 0 ? n : throw new ArgumentException($"{args[i - 1]} takes a positive number.");
        switch (args[i])
        {
            case "--content": content = Next(); break;
            case "--out": output = Next(); break;
            case "--settings": settings = Next(); break;
            case "--res-version": res = Number(); break;
            case "--main-version": main = Number(); break;
            case "--xml-version": xml = Number(); break;
            case "--package": package = Next(); break;
            case "--signing-key": signingKey = Next(); break;
            case "--allow-unsigned": allowUnsigned = true; break;
            case "--port":
                // Splits at the first '=' only: "a=1=2" leaves "1=2", which fails as a number. A
                // repeated name keeps its last port.
                var pair = Next().Split('=', 2);
                if (pair.Length != 2 || !int.TryParse(pair[1], out var port) || port is < 1 or > 65535) throw new ArgumentException("--port takes NAME=N with N from 1 to 65535.");
                ports[pair[0]] = port;
                break;
            case "--watch": watch = true; break;
            case "--help" or "-h": Console.WriteLine(usage); return 0;
            default: throw new ArgumentException($"Unknown option '{args[i]}'.");
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

var options = new BuildOptions
{
    ContentFolder = content,
    OutputFolder = output,
    SettingsFile = settings,
    ResVersion = res,
    MainVersion = main,
    XmlVersion = xml,
    StandInPorts = ports,
    Package = package,
    SigningKeyFile = signingKey,
    AllowUnsigned = allowUnsigned,
};
if (watch)
{
    // builds on every save from now on; the run script has made the first build already
    using var stop = new CancellationTokenSource();
    // Setting e.Cancel stops Ctrl+C from killing the process, so the watch loop can see the token
    // and return normally.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
    // Lines ending in ": unchanged" are dropped, which keeps the output of repeated builds short.
    new ContentWatcher(options with { Progress = line => { if (!line.EndsWith(": unchanged", StringComparison.Ordinal)) Console.WriteLine("content: " + line); } }).Run(stop.Token);
    return 0;
}
try
{
    var result = new ContentBuilder(options).Build();
    Console.WriteLine($"app: {result.AppFolder}\ntree: {result.TreeFolder}\npublish: {result.PublishFolder}");
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine($"Content build failed ({e.Problems.Count} problem(s)):");
    foreach (var p in e.Problems) Console.Error.WriteLine("  " + p);
    // Scripts can tell a failed build (1) from a wrong command line (2).
    return 1;
}
catch (Exception e) when (e is IOException or FileNotFoundException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
{
    Console.Error.WriteLine("Content build failed: " + e.Message);
    return 1;
}

using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Shell.Tests.Net.Support;

/// <summary>
/// The stand-in game server as a child process on a free loopback port, built first when its build is missing or
/// older than its sources. Shared by the tests of one collection; killed when they are done.
/// </summary>
public sealed partial class StandInGameServer : IDisposable
{
    private readonly Process mProcess;

    public StandInGameServer()
    {
        var root = RepositoryRoot();
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<configuration>/<framework>/
        var dll = Path.Combine(root, "src", "StandIns", "bin", configuration, "net10.0", "StandIns.dll");
        if (IsStale(root, dll)) Build(root, configuration);

        mProcess = Process.Start(new ProcessStartInfo("dotnet", [dll, "game", "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("could not start the stand-in server");
        mProcess.ErrorDataReceived += (_, _) => { };
        mProcess.BeginErrorReadLine();
        var line = mProcess.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is null)
            throw new InvalidOperationException("the stand-in server did not report its port");
        Port = int.Parse(PortLine().Match(line.Result).Groups[1].Value);
    }

    public int Port { get; }

    public void Dispose()
    {
        if (!mProcess.HasExited) mProcess.Kill();
        mProcess.WaitForExit(5000);
        mProcess.Dispose();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Game.slnx not found above the test folder");
    }

    private static bool IsStale(string root, string dll)
    {
        if (!File.Exists(dll)) return true;
        var built = File.GetLastWriteTimeUtc(dll);
        return new[] { "src/StandIns", "src/Shell", "src/Engine" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.*", SearchOption.AllDirectories))
            .Where(f => !f.Contains("/bin/") && !f.Contains("/obj/") && (f.EndsWith(".cs") || f.EndsWith(".csproj")))
            .Any(f => File.GetLastWriteTimeUtc(f) > built);
    }

    private static void Build(string root, string configuration)
    {
        using var build = Process.Start(new ProcessStartInfo("dotnet",
            ["build", Path.Combine(root, "src", "StandIns", "StandIns.csproj"), "-c", configuration, "--nologo", "-v", "q",
             "--disable-build-servers", "-nodeReuse:false", "-p:UseSharedCompilation=false"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException("building the stand-in server failed:\n" + output);
    }

    [GeneratedRegex(@"listening on port (\d+)")]
    private static partial Regex PortLine();
}

using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Shell.Tests.Net.Support;

/// <summary>
/// The stand-in game server as a child process on a free loopback port. The test project references the stand-ins
/// project, so its build is current. Shared by the tests of one collection; killed when they are done.
/// </summary>
public sealed partial class StandInGameServer : IDisposable
{
    private readonly Process mProcess;

    public StandInGameServer()
    {
        var root = RepositoryRoot();
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<configuration>/<framework>/
        var dll = Path.Combine(root, "src", "StandIns", "bin", configuration, "net10.0", "StandIns.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the stand-in servers are not built", dll);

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

    [GeneratedRegex(@"listening on port (\d+)")]
    private static partial Regex PortLine();
}

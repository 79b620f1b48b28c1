using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Shell.Tests.Router.Support;

/// <summary>
/// One stand-in server as a child process, started from the build copied beside the tests, on the port it reports.
/// </summary>
internal sealed partial class StandInProcess : IDisposable
{
    private readonly Process mProcess;

    public StandInProcess(params string[] args) : this(null, args)
    {
    }

    /// <param name="environment">Variables set for the stand-in (such as the settings file it reads).</param>
    public StandInProcess(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "StandIns.dll");
        var info = new ProcessStartInfo("dotnet", [dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        mProcess = Process.Start(info) ?? throw new InvalidOperationException("could not start the stand-in");
        mProcess.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (ErrorLines) ErrorLines.Add(e.Data); };
        mProcess.BeginErrorReadLine();
        var line = mProcess.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is null)
            throw new InvalidOperationException("the stand-in did not report its port: " + string.Join("\n", ErrorLines));
        var match = PortLine().Match(line.Result);
        Port = int.Parse(match.Groups[1].Success ? match.Groups[1].Value : match.Groups[2].Value);
    }

    public int Port { get; }

    public List<string> ErrorLines { get; } = new();

    public void Dispose()
    {
        if (!mProcess.HasExited) mProcess.Kill();
        mProcess.WaitForExit(5000);
        mProcess.Dispose();
    }

    // "NAME: listening on port N", or the resource server's "Resource server on http://HOST:N serving …"
    [GeneratedRegex(@"listening on port (\d+)|on http://\S+:(\d+) ")]
    private static partial Regex PortLine();
}

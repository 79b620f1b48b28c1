using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ContentBuild;

namespace BattleBench;

/// <summary>
/// What run.sh sets up, on free ports so the bench runs beside anyone's ./run.sh: the content built (first-run
/// package of the main set) with those ports filled in, and the stand-ins started over it. Stops them when disposed.
/// </summary>
internal sealed class Servers : IDisposable
{
    private readonly List<Process> mStandIns = new();

    public Servers(string repo, string folder)
    {
        var ports = new[] { "resources", "channels", "account", "game", "voice" }.ToDictionary(n => n, _ => FreePort());
        var result = new ContentBuilder(new BuildOptions
        {
            ContentFolder = Path.Combine(repo, "content"),
            OutputFolder = Path.Combine(folder, "content"),
            SettingsFile = Path.Combine(repo, "settings", "deployment.json"),
            Package = "main",
            StandInPorts = ports,
            Progress = _ => { },
        }).Build();
        AppFolder = result.AppFolder;
        Settings = Path.Combine(folder, "content", Shell.Core.DeploymentSettings.FileName);
        Publish = result.PublishFolder;
        Ports = ports;
        Tables = Path.Combine(repo, "content", "xml"); // the rules read the tables the content build packs
        Folder = folder;
    }

    public string AppFolder { get; }
    public string Settings { get; }
    private string Publish { get; }
    private string Tables { get; }
    private string Folder { get; }
    private IReadOnlyDictionary<string, int> Ports { get; }

    /// <summary>Starts the stand-ins afresh with an empty store in <paramref name="data"/>.</summary>
    public void Start(string data)
    {
        Stop();
        string P(string name) => Ports[name].ToString();
        Run(["resources", "--root", Publish, "--port", P("resources")]);
        Run(["game", "--port", P("game"), "--data", data, "--tables", Tables]);
        Run(["account", "--port", P("account"), "--data", data]);
        Run(["channels", "--port", P("channels"), "--game-port", P("game"), "--game-host", "127.0.0.1", "--logger", "127.0.0.1:" + P("account")]);
        Run(["voice", "--port", P("voice"), "--data", data]);
    }

    private void Run(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StandIns.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        var standIn = new ClientOutput(info);
        standIn.WaitFor(args[0] == "resources" ? "Resource server on" : "listening on port", TimeSpan.FromSeconds(30));
        mStandIns.Add(standIn.Process);
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private void Stop()
    {
        foreach (var p in mStandIns)
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            p.Dispose();
        }
        mStandIns.Clear();
    }

    public void Dispose() => Stop();
}

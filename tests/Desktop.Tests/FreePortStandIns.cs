using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>
/// Every stand-in of run.sh on ports of its own, with the content built for those ports into a temporary folder, so
/// window tests need not share the fixed ports of build.json. Clients run with <see cref="Client"/>.
/// </summary>
internal sealed class FreePortStandIns : IDisposable
{
    private static readonly string[] Names = ["resources", "channels", "account", "game", "voice", "chat"];

    private readonly List<Process> mServers = new();

    public FreePortStandIns(string folder)
    {
        Folder = folder;
        var ports = Names.ToDictionary(n => n, _ => FreePort());
        var content = Path.Combine(folder, "content");
        new ContentBuild.ContentBuilder(new ContentBuild.BuildOptions
        {
            ContentFolder = Path.Combine(Repository.Root(), "content"),
            OutputFolder = content,
            SettingsFile = Path.Combine(Repository.Root(), "settings", "deployment.json"),
            Package = "main",
            StandInPorts = ports,
            Progress = _ => { },
        }).Build();
        App = Path.Combine(content, "app");
        Settings = Path.Combine(content, "deployment.json");
        var data = Path.Combine(folder, "standin-data");
        foreach (var args in new[]
        {
            new[] { "resources", "--root", Path.Combine(content, "publish"), "--port", $"{ports["resources"]}", "--quiet" },
            ["game", "--port", $"{ports["game"]}", "--data", data],
            ["account", "--port", $"{ports["account"]}", "--data", data],
            ["channels", "--port", $"{ports["channels"]}", "--game-port", $"{ports["game"]}", "--game-host", "127.0.0.1", "--logger", $"127.0.0.1:{ports["account"]}"],
            ["voice", "--port", $"{ports["voice"]}", "--data", data],
            ["websocket", "--port", $"{ports["chat"]}"],
        })
        {
            Start(args);
        }
    }

    public string Folder { get; }

    /// <summary>The packaged application folder built for these ports.</summary>
    public string App { get; }

    /// <summary>The settings the content build filled with these ports; clients and stand-ins read it.</summary>
    public string Settings { get; }

    /// <summary>A client in a window on <paramref name="display"/> with its own data folder <paramref name="name"/>.</summary>
    public RunningClient Client(string display, string name)
    {
        var info = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { ClientProcess.ClientDll, "--log", "--app", App, "--data", Path.Combine(Folder, name), "--frames", "200000" })
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["GAME_DEPLOYMENT_SETTINGS"] = Settings;
        return new RunningClient(info);
    }

    public string DataOf(string name) => Path.Combine(Folder, name);

    private void Start(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StandIns.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["GAME_DEPLOYMENT_SETTINGS"] = Settings;
        var process = Process.Start(info)!;
        mServers.Add(process);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)) && line.Result is not null, $"the stand-in {args[0]} did not start");
        Assert.True(line.Result!.Contains("listening on port", StringComparison.Ordinal) || line.Result.Contains(" on http://", StringComparison.Ordinal), line.Result);
        // whatever else it prints must not fill the pipe and stop it
        _ = process.StandardOutput.ReadToEndAsync();
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        foreach (var server in mServers)
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
        }
    }
}

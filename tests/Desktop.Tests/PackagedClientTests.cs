using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Desktop.Tests;

/// <summary>
/// The packaged linux-x64 client as a player gets it: scripts/package.sh builds the self-contained folder against
/// stand-ins on free ports, and the program in it starts with no options (its application folder, its data folder
/// under the user's data home and its settings found by themselves), headless and then in the window, updates from
/// the signed published tree and reaches the login screen.
/// </summary>
public sealed class PackagedClientTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("package-run-").FullName;
    private readonly List<RunningClient> mStandIns = new();

    public void Dispose()
    {
        foreach (var standIn in mStandIns) standIn.Dispose();
        try { Directory.Delete(mFolder, recursive: true); }
        catch (IOException) { }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void StartStandIn(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StandIns.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        var standIn = new RunningClient(info);
        mStandIns.Add(standIn);
        standIn.WaitFor(args[0] == "resources" ? "Resource server on" : "listening on port", TimeSpan.FromSeconds(30));
    }

    private RunningClient Packaged(string program, string dataHome, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = mFolder };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = dataHome;
        // the package brings its own runtime and settings: nothing of the build may leak in
        info.Environment.Remove("DOTNET_ROOT");
        info.Environment.Remove("GAME_DEPLOYMENT_SETTINGS");
        info.Environment["PATH"] = "/usr/bin:/bin";
        return new RunningClient(info);
    }

    [Fact]
    public void The_packaged_linux_client_starts_without_options_and_reaches_login_headless_and_in_the_window()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        var ports = new[] { "resources", "channels", "account", "game" }.ToDictionary(n => n, _ => FreePort());
        var output = Path.Combine(mFolder, "package");
        var build = new ProcessStartInfo(Path.Combine(Repository.Root(), "scripts", "package.sh")) { WorkingDirectory = Repository.Root() };
        foreach (var a in new[] { "--rid", "linux-x64", "--out", output }) build.ArgumentList.Add(a);
        foreach (var (name, port) in ports)
        {
            build.ArgumentList.Add("--port");
            build.ArgumentList.Add(name + "=" + port);
        }
        using (var packaging = new RunningClient(build))
            Assert.True(packaging.WaitForExit(TimeSpan.FromMinutes(10)) == 0, "scripts/package.sh failed: " + packaging.Output);

        var client = Path.Combine(output, "Game-linux-x64");
        Assert.True(File.Exists(Path.Combine(client, "Game")) && File.Exists(Path.Combine(output, "Game-linux-x64.zip")));
        Assert.True(File.Exists(Path.Combine(client, "app", "Resources", "update-trust.json")));
        Assert.True(File.Exists(Path.Combine(client, "native", "libluajit-5.1.so.2")));

        var standInData = Path.Combine(mFolder, "standin-data");
        StartStandIn("resources", "--root", Path.Combine(output, "content", "publish"), "--port", ports["resources"].ToString());
        StartStandIn("game", "--port", ports["game"].ToString(), "--data", standInData);
        StartStandIn("account", "--port", ports["account"].ToString(), "--data", standInData);
        StartStandIn("channels", "--port", ports["channels"].ToString(), "--game-port", ports["game"].ToString(),
            "--game-host", "127.0.0.1", "--logger", "127.0.0.1:" + ports["account"]);

        var dataHome = Path.Combine(mFolder, "home-data");
        foreach (var mode in new[] { "--headless", "--windowed" })
        {
            using var run = Packaged(Path.Combine(client, "Game"), dataHome, mode == "--headless" ? ["--headless", "--frames", "3000"] : ["--frames", "3000"]);
            run.WaitFor("Login: shown", TimeSpan.FromMinutes(1));
            run.WaitFor("Login: 1 servers", TimeSpan.FromSeconds(20));
            Assert.Equal(0, run.Count("签名校验失败"));
        }
        // the data folder of the user's data home, the tree the update keeps there
        Assert.True(File.Exists(Path.Combine(dataHome, "Game", "files.txt")));
        Assert.True(File.Exists(Path.Combine(dataHome, "Game", "signatures.txt")));
    }
}

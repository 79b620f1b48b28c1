using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The whole start-up in a real window over the stand-in servers, as run.sh starts it on a fresh data folder: the
/// update screen hands over to the game's scripts, and a real pointer driven by xdotool registers an account, logs
/// in, creates a character and enters the game through the scripts' login, create and home screens.
/// </summary>
public class LoginWindowTests
{
    // layout positions of the script screens at 1334 × 750, as window pixels from the top-left
    private const int AccountX = 957, AccountY = 285, PasswordY = 375;
    private const int RegisterX = 767, RegisterY = 485, LoginX = 917, LoginY = 571;
    private const int NameX = 717, NameY = 295, FemaleX = 817, FemaleY = 385, CreateX = 667, CreateY = 515;

    [Fact]
    public void A_real_pointer_registers_logs_in_creates_a_character_and_enters_the_game()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing (scripts/setup.sh installs it)");
        var repo = RepoRoot();
        WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var folder = Directory.CreateTempSubdirectory("login-run-").FullName;
        var shot = Path.Combine(folder, "home.png");
        var lines = new ConcurrentQueue<string>();
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repo };
        foreach (var a in new[] { "--data", Path.Combine(folder, "data"), "--frames", "3000", "--screenshot", shot }) info.ArgumentList.Add(a);
        info.Environment["GAME_DEPLOYMENT_SETTINGS"] = SettingsForStandIns(repo, folder);
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // the stand-ins keep accounts and characters between runs: a fresh account and name each time
        var account = "t" + Random.Shared.Next(100000, 999999);
        var hero = "Hero" + Random.Shared.Next(1000, 9999);
        try
        {
            // run.sh builds the content and the client first
            WaitFor(lines, process, "Login: shown", TimeSpan.FromMinutes(4));
            // the screen fetches its server list after it shows; register and login need a server
            WaitFor(lines, process, "Login: 1 servers", TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            Click(AccountX, AccountY);
            XDo("type", "--delay", "60", account);
            Click(AccountX, PasswordY);
            XDo("type", "--delay", "60", "pw1234");
            Click(RegisterX, RegisterY);
            WaitFor(lines, process, "注册返回: ok:" + account, TimeSpan.FromSeconds(20));
            Click(LoginX, LoginY);

            WaitFor(lines, process, "Create: shown", TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            Click(NameX, NameY);
            XDo("type", "--delay", "60", hero);
            Click(FemaleX, FemaleY);
            Click(CreateX, CreateY);

            WaitFor(lines, process, "Home: " + hero + " entered the game", TimeSpan.FromSeconds(40));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)), "client did not finish its frames");
            process.WaitForExit();
            var output = string.Join("\n", lines);
            Assert.True(process.ExitCode == 0, output);
            Assert.Contains("发送数据: 1 - 1", output);
            Assert.Contains("[loading] 即将进入游戏，请稍后…", output);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1334, 750), (image.Width, image.Height));
            // the home window's name line: light glyphs inside the dark frame
            Assert.True(Bright(image, 560, 300, 780, 350) > 0.03, "the player's name is not drawn on the home screen");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            Directory.Delete(folder, true);
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository root (Game.slnx) is not above the test folder.");
    }

    /// <summary>The repository's deployment settings with the account services at the account stand-in of build.json.</summary>
    private static string SettingsForStandIns(string repo, string folder)
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(repo, "settings", "deployment.json")))!;
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "content", "build.json")));
        var host = build.RootElement.GetProperty("standInHost").GetString();
        var port = build.RootElement.GetProperty("standIns").GetProperty("account").GetInt32();
        values["AccountServicePort"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        values["LarkHost"] = host + ":" + port;
        values["DevRegisterUrl"] = "http://" + host + ":" + port + "/api/test/register.php";
        var path = Path.Combine(folder, "deployment.json");
        File.WriteAllText(path, JsonSerializer.Serialize(values));
        return path;
    }

    /// <summary>
    /// run.sh starts the stand-ins on the fixed ports of build.json; closed connections of an earlier run keep a port
    /// unbindable for a while, so wait until every one of them can be listened on.
    /// </summary>
    private static void WaitForFreePorts(string repo, TimeSpan limit)
    {
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "content", "build.json")));
        var ports = build.RootElement.GetProperty("standIns").EnumerateObject().Select(p => p.Value.GetInt32()).ToList();
        var clock = Stopwatch.StartNew();
        while (!ports.All(CanListen))
        {
            Assert.True(clock.Elapsed < limit, "the stand-in ports stay taken: " + string.Join(", ", ports));
            Thread.Sleep(1000);
        }
    }

    private static bool CanListen(int port)
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
        try
        {
            listener.Start();
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
        finally
        {
            listener.Stop();
        }
    }

    private static void WaitFor(ConcurrentQueue<string> lines, Process process, string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            Assert.False(process.HasExited, $"the run ended before '{text}': " + string.Join("\n", lines));
            Assert.True(clock.Elapsed < limit, $"no '{text}' within {limit}: " + string.Join("\n", lines.TakeLast(40)));
            Thread.Sleep(100);
        }
    }

    private static void Click(int x, int y)
    {
        XDo("mousemove", $"{x}", $"{y}");
        Thread.Sleep(200);
        XDo("mousedown", "1");
        Thread.Sleep(120);
        XDo("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>Share of bright pixels in a rectangle.</summary>
    private static double Bright(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var bright = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * image.Width + x) * 3;
                if (image.Data[o] > 200 && image.Data[o + 1] > 180) bright++;
            }
        }
        return (double)bright / ((x1 - x0) * (y1 - y0));
    }

    private static void XDo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}

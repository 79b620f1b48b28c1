using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// The whole game in a real window over the stand-in servers, as run.sh starts it on a fresh data folder: the
/// update screen hands over to the game's scripts, and a real pointer driven by xdotool registers an account, logs
/// in, creates a character, passes the loading screen (which downloads the data package and reads its tables) into
/// the city, renames the character, signs in for the day, goes back to login, enters again without a download, and
/// finally meets a damaged package on disk, whose alert leads back to login. F12 screenshots show each stop.
/// </summary>
public class LoginWindowTests
{
    // layout positions of the script screens at 1334 × 750, as window pixels from the top-left
    private const int AccountX = 957, AccountY = 285, PasswordY = 375;
    private const int RegisterX = 767, RegisterY = 485, LoginX = 917, LoginY = 571;
    private const int NameX = 717, NameY = 295, FemaleX = 817, FemaleY = 385, CreateX = 667, CreateY = 515;
    private const int AttributeX = 537, SignX = 797, CityButtonsY = 693;
    private const int NewNameX = 607, NewNameY = 514, RenameX = 841, LogoutX = 667, LogoutY = 587, AttributeCloseX = 942, AttributeCloseY = 149;
    private const int SignButtonX = 667, SignButtonY = 555, SignCloseX = 1022, SignCloseY = 219;
    private const int AlertYesX = 667, AlertYesY = 500;

    private readonly ConcurrentQueue<string> mLines = new();
    private Process mProcess = null!;

    [Fact]
    public void A_real_pointer_plays_from_registration_through_the_loading_screen_into_the_city_and_back()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is missing (scripts/setup.sh installs it)");
        var repo = RepoRoot();
        WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var folder = Directory.CreateTempSubdirectory("login-run-").FullName;
        var data = Path.Combine(folder, "data");
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repo };
        foreach (var a in new[] { "--data", data, "--frames", "200000" }) info.ArgumentList.Add(a);
        info.Environment["GAME_DEPLOYMENT_SETTINGS"] = SettingsForStandIns(repo, folder);
        mProcess = Process.Start(info)!;
        mProcess.OutputDataReceived += (_, e) => { if (e.Data is not null) mLines.Enqueue(e.Data); };
        mProcess.ErrorDataReceived += (_, e) => { if (e.Data is not null) mLines.Enqueue(e.Data); };
        mProcess.BeginOutputReadLine();
        mProcess.BeginErrorReadLine();
        // the stand-ins keep accounts and characters between runs: a fresh account and names each time
        var account = "t" + Random.Shared.Next(100000, 999999);
        var hero = "Hero" + Random.Shared.Next(1000, 9999);
        var renamed = "Re" + Random.Shared.Next(1000, 9999);
        try
        {
            // run.sh builds the content and the client first
            WaitFor("Login: shown", 1, TimeSpan.FromMinutes(4));
            // the screen fetches its server list after it shows; register and login need a server
            WaitFor("Login: 1 servers", 1, TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            TypeAccount(account);
            Click(RegisterX, RegisterY);
            WaitFor("注册返回: ok:" + account, 1, TimeSpan.FromSeconds(20));
            Click(LoginX, LoginY);

            WaitFor("Create: shown", 1, TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            Click(NameX, NameY);
            XDo("type", "--delay", "60", hero);
            Click(FemaleX, FemaleY);
            Click(CreateX, CreateY);

            // the first entry downloads the data package, reads its tables and opens the city
            WaitFor("City: " + hero + " entered the city", 1, TimeSpan.FromSeconds(40));
            Assert.Equal(1, Count("Load XML: "));
            Assert.Equal(0, Count("its scripts are not searched"));
            Assert.True(File.Exists(Path.Combine(data, "assetbundle", "zip.ab")), "the data package is not on disk");
            var city = Shot();
            Assert.True(Bright(city, 30, 25, 220, 65) > 0.03, "the player's name is not drawn on the city's top bar");

            Click(AttributeX, CityButtonsY);
            WaitFor("Attribute: shown", 1, TimeSpan.FromSeconds(10));
            Click(NewNameX, NewNameY);
            XDo("type", "--delay", "60", renamed);
            Click(RenameX, NewNameY);
            WaitFor("返回数据: 1 - 10", 1, TimeSpan.FromSeconds(10));
            Click(AttributeCloseX, AttributeCloseY);

            Click(SignX, CityButtonsY);
            WaitFor("Sign: shown", 1, TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            Click(SignButtonX, SignButtonY);
            WaitFor("Sign: day 1, +50 exp", 1, TimeSpan.FromSeconds(10));
            Click(SignCloseX, SignCloseY);

            // back to login and in again: the package of this version is kept
            Click(AttributeX, CityButtonsY);
            WaitFor("Attribute: shown", 2, TimeSpan.FromSeconds(10));
            Click(LogoutX, LogoutY);
            WaitFor("Login: 1 servers", 2, TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            TypeAccount(account);
            Click(LoginX, LoginY);
            WaitFor("City: " + renamed + " entered the city", 1, TimeSpan.FromSeconds(30));
            Assert.Equal(1, Count("Load XML: "));

            // a package damaged on disk: the alert, and its button leads back to login
            Click(AttributeX, CityButtonsY);
            WaitFor("Attribute: shown", 3, TimeSpan.FromSeconds(10));
            Click(LogoutX, LogoutY);
            WaitFor("Login: 1 servers", 3, TimeSpan.FromSeconds(20));
            File.WriteAllBytes(Path.Combine(data, "assetbundle", "zip.ab"), new byte[300]);
            Thread.Sleep(1000);
            TypeAccount(account);
            Click(LoginX, LoginY);
            WaitFor("Error: Load xml.assbundle failed!!", 1, TimeSpan.FromSeconds(30));
            Thread.Sleep(500);
            var alert = Shot();
            Assert.True(Bright(alert, 540, 340, 800, 385) > 0.02, "the failure alert's message is not drawn");
            Click(AlertYesX, AlertYesY);
            WaitFor("Login: shown", 4, TimeSpan.FromSeconds(20));
            Assert.False(mProcess.HasExited, "the client ended during the run:\n" + string.Join("\n", mLines));
        }
        finally
        {
            if (!mProcess.HasExited) mProcess.Kill(entireProcessTree: true);
            mProcess.WaitForExit();
            mProcess.Dispose();
            Directory.Delete(folder, true);
        }
    }

    private void TypeAccount(string account)
    {
        Click(AccountX, AccountY);
        XDo("type", "--delay", "60", account);
        Click(AccountX, PasswordY);
        XDo("type", "--delay", "60", "pw1234");
    }

    /// <summary>F12 in the window: the client saves the frame and names the file.</summary>
    private ImageResult Shot()
    {
        var before = Count("Screenshot: ");
        // held for a few frames: a press and release inside one frame is never seen
        XDo("keydown", "F12");
        Thread.Sleep(150);
        XDo("keyup", "F12");
        WaitFor("Screenshot: ", before + 1, TimeSpan.FromSeconds(10));
        var line = mLines.Where(l => l.StartsWith("Screenshot: ", StringComparison.Ordinal)).Last();
        var image = ImageResult.FromMemory(File.ReadAllBytes(line["Screenshot: ".Length..]), ColorComponents.RedGreenBlue);
        Assert.Equal((1334, 750), (image.Width, image.Height));
        return image;
    }

    private int Count(string text) => mLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until <paramref name="text"/> has appeared in <paramref name="times"/> lines of the run.</summary>
    private void WaitFor(string text, int times, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (Count(text) < times)
        {
            Assert.False(mProcess.HasExited, $"the run ended before '{text}' ×{times}: " + string.Join("\n", mLines));
            Assert.True(clock.Elapsed < limit, $"no '{text}' ×{times} within {limit}: " + string.Join("\n", mLines.TakeLast(40)));
            Thread.Sleep(100);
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

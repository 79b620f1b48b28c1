using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>What the window tests over run.sh share: the stand-in settings and ports, the login fields, F12 shots.</summary>
internal static class StandInRun
{
    public const int AccountX = 957, AccountY = 285, PasswordY = 375;

    /// <summary>From the login screen with its server list into the city: registers a new account, logs in and creates a character.</summary>
    public static void EnterCityAsNewPlayer(RunningClient run, string account, string hero)
    {
        run.WaitFor("Login: 1 servers", TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
        TypeAccount(account);
        Pointer.Click(RegisterX, RegisterY);
        run.WaitFor("注册返回: ok:" + account, TimeSpan.FromSeconds(20));
        Pointer.Click(LoginX, LoginY);
        run.WaitFor("Create: shown", TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
        Pointer.Click(NameX, NameY);
        Pointer.Type(hero);
        Pointer.Click(CreateX, CreateY);
        run.WaitFor("City: " + hero + " entered the city", TimeSpan.FromSeconds(40));
    }

    public static void TypeAccount(string account)
    {
        Pointer.Click(AccountX, AccountY);
        // the remembered name is selected away first
        Pointer.Press("ctrl+a");
        Pointer.Type(account);
        Pointer.Click(AccountX, PasswordY);
        Pointer.Type("pw1234");
    }

    /// <summary>
    /// Registers a fresh account on the login screen laid out as <paramref name="login"/> says, logs in with it and
    /// waits for the create-character screen to settle.
    /// </summary>
    public static void RegisterAndLogIn(RunningClient run, ScreenLayout login)
    {
        login.Click("Login/Window/Account");
        Pointer.Type("n" + Random.Shared.Next(100000, 999999));
        login.Click("Login/Window/Password");
        Pointer.Type("pw1234");
        login.Click("Login/Window/Register");
        run.WaitFor("注册返回: ok:", TimeSpan.FromSeconds(20));
        login.Click("Login/Window/Login");
        run.WaitFor("Create: shown", TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
    }

    // layout positions at 1334 × 750 as window pixels from the top-left
    private const int RegisterX = 767, RegisterY = 485, LoginX = 917, LoginY = 571;
    private const int NameX = 717, NameY = 309, CreateX = 667, CreateY = 529;

    /// <summary>
    /// Starts run.sh with its own store and data folders under <paramref name="folder"/> and the extra stand-in
    /// environment given, then registers a fresh account, creates a character and waits until it stands in the city.
    /// </summary>
    private static RunningClient NewPlayerInTheCity(string folder, params (string Name, string Value)[] environment)
    {
        var repo = Repository.Root();
        WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { WorkingDirectory = repo };
        foreach (var a in new[] { "--data", Path.Combine(folder, "data"), "--frames", "200000" }) info.ArgumentList.Add(a);
        UseOwnStore(info, folder);
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var run = new RunningClient(info);
        var account = "g" + Random.Shared.Next(100000, 999999);
        var hero = "Lord" + Random.Shared.Next(1000, 9999);
        try
        {
            run.WaitFor("Login: shown", TimeSpan.FromMinutes(4));
            EnterCityAsNewPlayer(run, account, hero);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Plays <paramref name="play"/> as a new player standing in the city (run.sh under a temporary folder named after
    /// <paramref name="name"/>, with the stand-in environment given), checks the client is still running afterwards,
    /// and keeps the run's screenshots in the temporary folder's "NAME-shots".
    /// </summary>
    public static void AsNewPlayer(string name, Action<RunningClient> play, params (string Name, string Value)[] environment)
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var folder = Directory.CreateTempSubdirectory(name + "-run-").FullName;
        RunningClient? run = null;
        try
        {
            run = NewPlayerInTheCity(folder, environment);
            play(run);
            Assert.False(run.Process.HasExited, "the client ended during the run:\n" + run.Output);
        }
        finally
        {
            run?.Dispose();
            KeepShots(folder, name + "-shots");
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The last run's screenshots stay in the temporary folder's <paramref name="name"/> for a look.</summary>
    private static void KeepShots(string folder, string name)
    {
        var shots = Path.Combine(folder, "data", "screenshots");
        if (!Directory.Exists(shots)) return;
        var kept = Path.Combine(Path.GetTempPath(), name);
        if (Directory.Exists(kept)) Directory.Delete(kept, true);
        Directory.CreateDirectory(kept);
        foreach (var file in Directory.GetFiles(shots)) File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
    }

    /// <summary>F12 in the window: the client saves the frame and names the file.</summary>
    public static ImageResult Shot(RunningClient run)
    {
        var before = run.Count("Screenshot: ");
        Pointer.Press("F12");
        run.WaitFor("Screenshot: ", TimeSpan.FromSeconds(10), before + 1);
        var line = run.Lines.Where(l => l.StartsWith("Screenshot: ", StringComparison.Ordinal)).Last();
        var image = ImageResult.FromMemory(File.ReadAllBytes(line["Screenshot: ".Length..]), ColorComponents.RedGreenBlue);
        Assert.Equal((1334, 750), (image.Width, image.Height));
        return image;
    }

    /// <summary>
    /// run.sh names the settings the content build filled with the stand-in ports; the test's accounts stay out of
    /// the store a developer's ./run.sh uses.
    /// </summary>
    public static void UseOwnStore(ProcessStartInfo info, string folder)
    {
        info.Environment.Remove("GAME_DEPLOYMENT_SETTINGS");
        info.Environment["STANDIN_DATA"] = Path.Combine(folder, "standin-data");
    }

    /// <summary>
    /// run.sh starts the stand-ins on the fixed ports of build.json; closed connections of an earlier run keep a port
    /// unbindable for a while, so wait until every one of them can be listened on.
    /// </summary>
    public static void WaitForFreePorts(string repo, TimeSpan limit)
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

    public static bool CanListen(int port)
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

    /// <summary>Share of bright pixels in a rectangle.</summary>
    public static double Bright(ImageResult image, int x0, int y0, int x1, int y1)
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

    /// <summary>Pixels that differ between two shots in a rectangle.</summary>
    public static int Changed(StbImageSharp.ImageResult a, StbImageSharp.ImageResult b, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * a.Width + x) * 3;
                if (Math.Abs(a.Data[o] - b.Data[o]) + Math.Abs(a.Data[o + 1] - b.Data[o + 1]) + Math.Abs(a.Data[o + 2] - b.Data[o + 2]) > 60) count++;
            }
        }
        return count;
    }
}

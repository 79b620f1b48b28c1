using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>What the window tests over run.sh share: the stand-in settings and ports, the login fields, F12 shots.</summary>
internal static class StandInRun
{
    public const int AccountX = 957, AccountY = 285, PasswordY = 375;
    private const int RegisterX = 767, RegisterY = 485, LoginX = 917, LoginY = 571;
    private const int NameX = 717, NameY = 309, CreateX = 667, CreateY = 529;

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
}

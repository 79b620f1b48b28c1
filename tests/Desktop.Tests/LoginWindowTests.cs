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
    private const int RegisterX = 767, RegisterY = 485, LoginX = 917, LoginY = 571;
    private const int NameX = 717, NameY = 309, FemaleX = 817, FemaleY = 399, CreateX = 667, CreateY = 529;
    private const int AttributeX = 537, SignX = 797, CityButtonsY = 693;
    private const int NewNameX = 607, NewNameY = 514, RenameX = 841, LogoutX = 667, LogoutY = 587, AttributeCloseX = 942, AttributeCloseY = 149;
    private const int SignButtonX = 667, SignButtonY = 555, SignCloseX = 1022, SignCloseY = 219;
    private const int AlertYesX = 667, AlertYesY = 500;

    private RunningClient mRun = null!;

    [Fact]
    public void A_real_pointer_plays_from_registration_through_the_loading_screen_into_the_city_and_back()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var repo = Repository.Root();
        StandInRun.WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var folder = Directory.CreateTempSubdirectory("login-run-").FullName;
        var data = Path.Combine(folder, "data");
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { WorkingDirectory = repo };
        foreach (var a in new[] { "--data", data, "--frames", "200000" }) info.ArgumentList.Add(a);
        StandInRun.UseOwnStore(info, folder);
        mRun = new RunningClient(info);
        // the stand-ins keep accounts and characters between runs: a fresh account and names each time
        var account = "t" + Random.Shared.Next(100000, 999999);
        var hero = "Hero" + Random.Shared.Next(1000, 9999);
        var renamed = "Re" + Random.Shared.Next(1000, 9999);
        try
        {
            // run.sh builds the content and the client first
            mRun.WaitFor("Login: shown", TimeSpan.FromMinutes(4));
            // the screen fetches its server list after it shows; register and login need a server
            mRun.WaitFor("Login: 1 servers", TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            var login = StandInRun.Shot(mRun);
            Assert.True(Lit(login) > 0.5, "the login screen's background is not drawn");
            // the account goes through the system clipboard: typed, cut (the field empties) and pasted back;
            // Tab moves to the password
            Pointer.Click(StandInRun.AccountX, StandInRun.AccountY);
            Pointer.Type(account);
            Pointer.Press("ctrl+a");
            Pointer.Press("ctrl+x");
            Pointer.Press("ctrl+v");
            Pointer.Press("Tab");
            Pointer.Type("pw1234");
            Pointer.Click(RegisterX, RegisterY);
            mRun.WaitFor("注册返回: ok:" + account, TimeSpan.FromSeconds(20));
            // Enter in a field is the screen's main action; quick clicks after it send nothing more
            Pointer.Click(StandInRun.AccountX, StandInRun.PasswordY);
            Pointer.Press("Return");
            Pointer.Clicks(LoginX, LoginY, 5);

            mRun.WaitFor("Create: shown", TimeSpan.FromSeconds(20));
            Assert.Equal(1, mRun.Count("发送数据: 99 - 1 - "));
            Thread.Sleep(1000);
            Pointer.Click(NameX, NameY);
            Pointer.Type(hero);
            Pointer.Click(FemaleX, FemaleY);
            Pointer.Clicks(CreateX, CreateY, 5);

            // the first entry downloads the data package, reads its tables and opens the city
            mRun.WaitFor("City: " + hero + " entered the city", TimeSpan.FromSeconds(40));
            Assert.Equal(1, mRun.Count("发送数据: 1 - 1 - "));
            Assert.Equal(1, mRun.Count("Load XML: "));
            Assert.Equal(0, mRun.Count("its scripts are not searched"));
            Assert.True(File.Exists(Path.Combine(data, "assetbundle", "zip.ab")), "the data package is not on disk");
            var city = StandInRun.Shot(mRun);
            Assert.True(StandInRun.Bright(city, 30, 25, 220, 65) > 0.03, "the player's name is not drawn on the city's top bar");

            Pointer.Click(AttributeX, CityButtonsY);
            mRun.WaitFor("Attribute: shown", TimeSpan.FromSeconds(10));
            Pointer.Click(NewNameX, NewNameY);
            Pointer.Type(renamed);
            Pointer.Click(RenameX, NewNameY);
            mRun.WaitFor("返回数据: 1 - 10", TimeSpan.FromSeconds(10));
            Pointer.Click(AttributeCloseX, AttributeCloseY);

            Pointer.Click(SignX, CityButtonsY);
            mRun.WaitFor("Sign: shown", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            Pointer.Click(SignButtonX, SignButtonY);
            mRun.WaitFor("Sign: day 1, +50 exp", TimeSpan.FromSeconds(10));
            Pointer.Click(SignCloseX, SignCloseY);

            // back to login and in again: the package of this version is kept
            Pointer.Click(AttributeX, CityButtonsY);
            mRun.WaitFor("Attribute: shown", TimeSpan.FromSeconds(10), 2);
            Pointer.Click(LogoutX, LogoutY);
            mRun.WaitFor("Login: 1 servers", TimeSpan.FromSeconds(20), 2);
            Thread.Sleep(1000);
            // the screens closed on the way released their pictures; the login screen's own still draw (the
            // remembered account name is the one difference)
            var again = StandInRun.Shot(mRun);
            var changed = Changed(login, again);
            Assert.True(changed < 0.05, $"the login screen looks different after the return: {changed:P1} of its pixels changed");
            // the account name is remembered after a return to login (the password is not)
            Pointer.Click(StandInRun.AccountX, StandInRun.PasswordY);
            Pointer.Type("pw1234");
            Pointer.Click(LoginX, LoginY);
            mRun.WaitFor("City: " + renamed + " entered the city", TimeSpan.FromSeconds(30));
            Assert.Equal(1, mRun.Count("Load XML: "));

            // a package damaged on disk: the alert, and its button leads back to login
            Pointer.Click(AttributeX, CityButtonsY);
            mRun.WaitFor("Attribute: shown", TimeSpan.FromSeconds(10), 3);
            Pointer.Click(LogoutX, LogoutY);
            mRun.WaitFor("Login: 1 servers", TimeSpan.FromSeconds(20), 3);
            File.WriteAllBytes(Path.Combine(data, "assetbundle", "zip.ab"), new byte[300]);
            Thread.Sleep(1000);
            TypeAccount(account);
            Pointer.Click(LoginX, LoginY);
            mRun.WaitFor("Error: Load xml.assbundle failed!!", TimeSpan.FromSeconds(30));
            Thread.Sleep(500);
            var alert = StandInRun.Shot(mRun);
            Assert.True(StandInRun.Bright(alert, 540, 340, 800, 385) > 0.02, "the failure alert's message is not drawn");
            Pointer.Click(AlertYesX, AlertYesY);
            mRun.WaitFor("Login: shown", TimeSpan.FromSeconds(20), 4);
            Assert.False(mRun.Process.HasExited, "the client ended during the run:\n" + mRun.Output);
        }
        finally
        {
            mRun.Dispose();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The share of pixels whose colour moved by more than a little between two frames.</summary>
    private static double Changed(ImageResult a, ImageResult b)
    {
        var changed = 0;
        for (var o = 0; o < a.Data.Length; o += 3)
        {
            var d = Math.Abs(a.Data[o] - b.Data[o]) + Math.Abs(a.Data[o + 1] - b.Data[o + 1]) + Math.Abs(a.Data[o + 2] - b.Data[o + 2]);
            if (d > 48) changed++;
        }
        return changed / (a.Data.Length / 3.0);
    }

    private static double Lit(ImageResult image)
    {
        var lit = 0;
        for (var o = 0; o < image.Data.Length; o += 3)
        {
            if (image.Data[o] + image.Data[o + 1] + image.Data[o + 2] > 60) lit++;
        }
        return lit / (image.Data.Length / 3.0);
    }

    private static void TypeAccount(string account) => StandInRun.TypeAccount(account);
}

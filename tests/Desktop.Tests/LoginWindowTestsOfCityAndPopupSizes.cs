using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The login screen, the city and its dialogs in real windows of other shapes than the design, as run.sh starts
/// the game, on a display of the test's own that is large enough for a 2560 × 1080 window and a fullscreen one. A
/// new player logs in and opens the character dialog over the city; the client's layout report (F6) says where
/// every part lands: inside the window, with the background covering it, when a screen opens at a size and after
/// the window changed shape under an open screen (its edge dragged, fullscreen and back). Named with the login
/// window tests: it uses the stand-ins' fixed ports and runs under their lock.
/// </summary>
public class LoginWindowTestsOfCityAndPopupSizes
{
    [Theory]
    [InlineData(1000, 750, 2560, 1080)]
    [InlineData(1334, 600, 1000, 750)]
    [InlineData(2560, 1080, 1334, 600)]
    public void The_screens_fit_windows_they_open_in_and_windows_that_change_shape_under_them(int width, int height, int otherWidth, int otherHeight)
    {
        Assert.True(PrivateDisplay.Available, "Xvfb is missing (scripts/setup.sh installs it)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var repo = Repository.Root();
        StandInRun.WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var folder = Directory.CreateTempSubdirectory("screen-shapes-").FullName;
        const int MonitorWidth = 2600, MonitorHeight = 1500;
        using var display = new PrivateDisplay(MonitorWidth, MonitorHeight);
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { WorkingDirectory = repo };
        foreach (var a in new[] { "--data", Path.Combine(folder, "data"), "--frames", "200000", "--size", $"{width}x{height}" }) info.ArgumentList.Add(a);
        StandInRun.UseOwnStore(info, folder);
        info.Environment["DISPLAY"] = display.Name;
        var run = new RunningClient(info);
        try
        {
            run.WaitFor("Login: 1 servers", TimeSpan.FromMinutes(4));
            var window = Pointer.GameWindow(TimeSpan.FromSeconds(10));
            Pointer.MoveWindowHome(window);
            Thread.Sleep(800);
            // the keyboard goes to the window under the pointer
            Pointer.Move(20, 20);

            var login = ScreenLayout.Read(run, width, height);
            login.AssertFits("Login");
            Pointer.ResizeWindow(window, otherWidth, otherHeight);
            var loginResized = ScreenLayout.Read(run, otherWidth, otherHeight);
            loginResized.AssertFits("Login");
            loginResized.AssertRefitFrom(login, "Login");
            Shot(run, "login-resized");

            // a new player, in the resized window
            StandInRun.RegisterAndLogIn(run, loginResized);
            var create = ScreenLayout.Read(run, otherWidth, otherHeight);
            create.AssertFits("Create");
            create.Click("Create/Window/Name");
            Pointer.Type("Fit" + Random.Shared.Next(1000, 9999));
            create.Click("Create/Window/Create");
            run.WaitFor(" entered the city", TimeSpan.FromSeconds(40));
            Thread.Sleep(800);

            var city = ScreenLayout.Read(run, otherWidth, otherHeight);
            city.AssertFits("City", "Hero");
            city.Click("City/Bottom/Attribute");
            run.WaitFor("Attribute: shown", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var dialog = ScreenLayout.Read(run, otherWidth, otherHeight);
            dialog.AssertFits("City", "Hero");
            dialog.AssertFits("Attribute");
            Shot(run, "city-dialog");

            // the window's edge dragged back to the first shape, with the dialog open over the city
            Pointer.ResizeWindow(window, width, height);
            var back = ScreenLayout.Read(run, width, height);
            foreach (var screen in new[] { "City", "Attribute" })
            {
                back.AssertFits(screen, "Hero");
                back.AssertRefitFrom(dialog, screen);
            }
            Shot(run, "city-dialog-resized");

            // fullscreen covers the monitor, and back gives the window its shape again
            Pointer.Press("F11");
            run.WaitFor("Fullscreen: on", TimeSpan.FromSeconds(10));
            var full = ScreenLayout.Read(run, MonitorWidth, MonitorHeight);
            full.AssertFits("City", "Hero");
            full.AssertFits("Attribute");
            full.AssertRefitFrom(back, "Attribute");
            Shot(run, "fullscreen");
            Pointer.Press("F11");
            run.WaitFor("Fullscreen: off", TimeSpan.FromSeconds(10));
            Pointer.MoveWindowHome(window);
            var windowed = ScreenLayout.Read(run, width, height);
            windowed.AssertRefitFrom(back, "City");
            windowed.AssertRefitFrom(back, "Attribute");

            // a dialog opened after the change fits the window as it is now
            windowed.Click("Attribute/Window/Close");
            Thread.Sleep(500);
            windowed.Click("City/Bottom/Sign");
            run.WaitFor("Sign: shown", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var sign = ScreenLayout.Read(run, width, height);
            sign.AssertFits("Sign");
            Assert.DoesNotContain("Attribute/Window/Frame", sign.Parts.Keys);
            Shot(run, "sign");
            Assert.False(run.Process.HasExited, "the client ended during the run:\n" + run.Output);
        }
        finally
        {
            run.Dispose();
            KeepShots(Path.Combine(folder, "data", "screenshots"), $"screen-shapes-{width}x{height}");
            Directory.Delete(folder, true);
        }
    }

    /// <summary>F12: the frame as the window shows it, kept for a look under the temporary folder.</summary>
    private static void Shot(RunningClient run, string name)
    {
        var before = run.Count("Screenshot: ");
        Pointer.Press("F12");
        run.WaitFor("Screenshot: ", TimeSpan.FromSeconds(10), before + 1);
        var path = run.Lines.Last(l => l.StartsWith("Screenshot: ", StringComparison.Ordinal))["Screenshot: ".Length..];
        File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, name + ".png"));
    }

    private static void KeepShots(string shots, string name)
    {
        if (!Directory.Exists(shots)) return;
        var kept = Path.Combine(Path.GetTempPath(), name);
        if (Directory.Exists(kept)) Directory.Delete(kept, true);
        Directory.CreateDirectory(kept);
        foreach (var file in Directory.GetFiles(shots)) File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
    }
}

using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Text from a real input method in the real window, as run.sh starts the game: a new player names the character
/// partly in pinyin through the uim engine (its XIM bridge on a display of the test's own), and the committed
/// Chinese character is in the name the server gives back. Named with the login window tests: it uses the
/// stand-ins' fixed ports and runs under their lock.
/// </summary>
public class LoginWindowTestsThroughAnInputMethod
{
    [Fact]
    public void A_name_typed_partly_through_a_pinyin_input_method_reaches_the_server_with_the_committed_character()
    {
        Assert.True(PrivateDisplay.Available, "Xvfb is missing (scripts/setup.sh installs it)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        Assert.True(InputMethod.Available, "uim-xim or localedef is missing (scripts/setup.sh installs uim-xim)");
        var repo = Repository.Root();
        StandInRun.WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var folder = Directory.CreateTempSubdirectory("input-method-run-").FullName;
        using var display = new PrivateDisplay(1334, 750);
        using var method = new InputMethod(display);
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { WorkingDirectory = repo };
        foreach (var a in new[] { "--data", Path.Combine(folder, "data"), "--frames", "200000", "--size", "1334x750" }) info.ArgumentList.Add(a);
        StandInRun.UseOwnStore(info, folder);
        info.Environment["DISPLAY"] = display.Name;
        foreach (var (k, v) in method.Client) info.Environment[k] = v;
        var run = new RunningClient(info);
        var digits = Random.Shared.Next(10, 99).ToString();
        try
        {
            run.WaitFor("Login: 1 servers", TimeSpan.FromMinutes(4));
            Pointer.MoveWindowHome(Pointer.GameWindow(TimeSpan.FromSeconds(10)));
            Thread.Sleep(800);
            Pointer.Move(20, 20);
            var login = ScreenLayout.Read(run, 1334, 750);
            StandInRun.RegisterAndLogIn(run, login);

            var create = ScreenLayout.Read(run, 1334, 750);
            create.Click("Create/Window/Name");
            Pointer.Type("Im");
            // the input method on: "ni" and Space commit its first candidate, 泥; then off again for the digits
            Pointer.Press("shift+space");
            Pointer.Type("ni");
            Pointer.Press("space");
            Pointer.Press("shift+space");
            Pointer.Type(digits);
            Thread.Sleep(300);
            Assert.True(method.Running, "the input method's bridge ended: " + string.Join("\n", method.Lines));
            create.Click("Create/Window/Create");
            run.WaitFor("City: Im泥" + digits + " entered the city", TimeSpan.FromSeconds(40));
            Assert.False(run.Process.HasExited, "the client ended during the run:\n" + run.Output);
        }
        finally
        {
            run.Dispose();
            Directory.Delete(folder, true);
        }
    }
}

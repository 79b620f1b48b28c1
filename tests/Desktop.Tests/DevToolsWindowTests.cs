using System.Diagnostics;
using StbImageSharp;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The script author's loop in a real window: a client started with --watch against a content watcher on a copy of
/// the content; saved edits of a script, a template and a picture change the login screen without a restart of the process,
/// a script with a syntax error is reported and the running version stays; the console runs a Lua line; the profiler
/// draws.
/// </summary>
public sealed class DevToolsWindowTests(ITestOutputHelper output) : IAsyncLifetime
{
    // the login title ("群英征途", #FFE9A8) in window pixels
    private const int TitleX0 = 520, TitleY0 = 45, TitleX1 = 815, TitleY1 = 110;
    private LiveContent mLive = null!;

    private string Content => mLive.Content;
    private string Out => mLive.Out;

    public Task InitializeAsync()
    {
        mLive = new LiveContent(output);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await mLive.DisposeAsync();

    [Fact]
    public void Edits_saved_while_the_client_runs_change_the_login_screen_and_the_console_and_profiler_draw()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        using var run = RunningClient.Client("--data", mLive.Data, "--app", Path.Combine(Out, "app"), "--watch", "--log");
        run.WaitFor("Login: shown", TimeSpan.FromSeconds(60));
        Thread.Sleep(1500);
        var before = run.Screenshot();
        Assert.True(Share(before, IsTitleYellow) > 0.02, "the login title is not drawn");

        // a syntax error: reported, and the running scripts stay (no reload, the screen as it was)
        var panel = Path.Combine(Content, "bundles", "lua", "lua.vessk3d", "ui", "LoginPanel.lua");
        var original = File.ReadAllText(panel);
        File.WriteAllText(panel, original + "\nthis is not lua\n");
        run.WaitFor("Content build failed; the running version stays:", TimeSpan.FromSeconds(20));
        Assert.Contains(run.Lines, l => l.Contains("ui/LoginPanel.lua:", StringComparison.Ordinal) && l.Contains("near", StringComparison.Ordinal));
        Assert.Equal(0, run.Count("Live reload: version"));

        // the script empties the title: the screen comes back without it
        var clock = Stopwatch.StartNew();
        File.WriteAllText(panel, original.Replace("    ScreenArt.Dress(go)\n", "    ScreenArt.Dress(go)\n    view.setText(go, \"Title\", \"\")\n"));
        run.WaitFor("Login: shown", TimeSpan.FromSeconds(20), 2);
        output.WriteLine($"script: saved to shown in {clock.ElapsedMilliseconds} ms");
        Thread.Sleep(500);
        Assert.True(Share(run.Screenshot(), IsTitleYellow) < 0.002, "the edited script did not take the title away");

        Assert.Equal(1, run.Count("Live reload: restart (scripts or the bundle record changed"));
        File.WriteAllText(panel, original);
        run.WaitFor("Login: shown", TimeSpan.FromSeconds(20), 3);

        // the template turns the title green, taken in on the login screen as it stands, without a restart
        var template = Path.Combine(Content, "bundles", "ui", "login.vessk3d", "Modules", "Login", "LoginModule.prefab");
        clock.Restart();
        File.WriteAllText(template, File.ReadAllText(template).Replace("Color = #FFE9A8", "Color = #20FF20"));
        run.WaitFor("Login: shown", TimeSpan.FromSeconds(20), 4);
        output.WriteLine($"template: saved to shown in {clock.ElapsedMilliseconds} ms");
        Assert.Equal(1, run.Count("Live reload: ui/login.vessk3d taken in; showing Login again"));
        Assert.Equal(2, run.Count("Live reload: restart"));
        Thread.Sleep(500);
        var green = run.Screenshot();
        Assert.True(Share(green, p => p.G > 200 && p.R < 90 && p.B < 90) > 0.02, "the edited template's title colour is not drawn");

        // a picture likewise: the sky of the login background turns red at its top
        var picture = Path.Combine(Content, "bundles", "ui", "login.vessk3d", "Texture", "Login", "login_bg.png.svg");
        static bool IsRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;
        Assert.True(Share(green, IsRed, 0, 200, 0, 12) < 0.01, "the sky is red before the edit");
        clock.Restart();
        File.WriteAllText(picture, File.ReadAllText(picture).Replace("stop-color=\"#141a3a\"", "stop-color=\"#ff0000\""));
        run.WaitFor("Login: shown", TimeSpan.FromSeconds(20), 5);
        output.WriteLine($"picture: saved to shown in {clock.ElapsedMilliseconds} ms");
        Thread.Sleep(500);
        Assert.Equal(2, run.Count("Live reload: ui/login.vessk3d taken in; showing Login again"));
        Assert.True(Share(run.Screenshot(), IsRed, 0, 200, 0, 12) > 0.5, "the edited picture is not drawn");
        Assert.Equal(2, run.Count("Live reload: restart"));
        Assert.False(run.Process.HasExited);

        // the console: a Lua line in the game's script host, its result in the log; the panel darkens the top
        Pointer.Press("F1");
        Thread.Sleep(300);
        Pointer.Type("string.rep('ab', 3) .. #ModuleName");
        Pointer.Press("Return");
        run.WaitFor("lua> string.rep('ab', 3)", TimeSpan.FromSeconds(10));
        var console = run.Screenshot();
        // the game's own global: "ModuleName" is a table of names only, so its length is 0
        run.WaitFor("ababab0", TimeSpan.FromSeconds(5));
        // Up brings the line back from the history
        Pointer.Press("Up");
        Pointer.Press("Return");
        run.WaitFor("ababab0", TimeSpan.FromSeconds(5), 2);
        Assert.True(Share(console, p => p.R < 40 && p.G < 45 && p.B < 50, 20, 300, 20, 120) > 0.5, "the console is not drawn over the top of the window");
        Pointer.Press("F1");

        // the profiler: frame bars (green within the budget, red over it; software GL under Xvfb is slow) top right
        Pointer.Press("F3");
        Thread.Sleep(800);
        var profiler = run.Screenshot();
        static bool IsBar((byte R, byte G, byte B) p) => (p.G > 180 && p.R < 130 && p.B < 140) || (p.R > 210 && p.G < 110 && p.B < 90);
        Assert.True(Share(profiler, IsBar, 1334 - 360, 1334 - 20, 150, 215) - Share(before, IsBar, 1334 - 360, 1334 - 20, 150, 215) > 0.05,
            "the profiler's graph is not drawn");
        Assert.DoesNotContain(run.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    private static bool IsTitleYellow((byte R, byte G, byte B) p) => p.R > 230 && p.G > 200 && p.B is > 130 and < 200;

    /// <summary>Share of the pixels in a rectangle (the title's by default) that pass <paramref name="test"/>.</summary>
    private static double Share(ImageResult image, Func<(byte R, byte G, byte B), bool> test,
        int x0 = TitleX0, int x1 = TitleX1, int y0 = TitleY0, int y1 = TitleY1) => LiveContent.Share(image, test, x0, x1, y0, y1);
}

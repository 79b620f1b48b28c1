using System.Diagnostics;
using Shell.Tests.Router.Support;
using StbImageSharp;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Live reload on the city, which the shell owns and keeps under the scripts' screens: a client started with --watch
/// plays against stand-ins on free ports while a content watcher builds a copy of the content. Saved edits of the
/// city's template and picture show on the city in place: the bar still carries the player's record, the same script
/// state and connection stay (no return to login), and a script screen open above the city is there again above it.
/// </summary>
public sealed class CityLiveReloadWindowTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string Template = "bundles/ui/city.vessk3d/Modules/City/CityModule.prefab";
    private const string Picture = "bundles/ui/city.vessk3d/Texture/City/city_bg.png.svg";
    private const int HeroesX = 1057, CityButtonsY = 693;
    // the player's name on the city bar, and the strip of fields behind the houses right of the palace, in window pixels
    private const int NameX0 = 37, NameX1 = 200, NameY0 = 28, NameY1 = 62;
    private const int GroundX0 = 980, GroundX1 = 1330, GroundY0 = 423, GroundY1 = 435;
    // the heroes window: its formation slots, and where its cards stand
    private const int FormX0 = 220, FormX1 = 1110, FormY0 = 505, FormY1 = 585;
    private const int CardsX0 = 100, CardsX1 = 700, CardsY0 = 150, CardsY1 = 485;
    // the console's probe: the results are marked "state=" (built, so that the echoed line does not carry the mark)
    private const string DefineProbe = "probe = 7; function label(p) return SceneHelper.GetComponent(ModuleManager.City, 'Top/' .. p, 'Label').Text end";
    private const string Probe = "'sta' .. 'te=' .. table.concat({ tostring(probe), tostring(Config.IsLogined), tostring(SocketManager.GetInstance().IsConnected), " +
        "ModuleManager.Current.Name, label('Name'), label('Level'), label('Gold'), label('Silver'), " +
        "tostring(ModuleManager.City.Transform:GetSiblingIndex() <= ModuleManager.Current.Transform:GetSiblingIndex()) }, '|')";

    private readonly string mStandInData = Directory.CreateTempSubdirectory("city-live-standins-").FullName;
    private readonly List<StandInProcess> mStandIns = new();
    private LiveContent mLive = null!;

    public Task InitializeAsync()
    {
        var game = Keep(new StandInProcess("game", "--port", "0", "--data", mStandInData));
        var account = Keep(new StandInProcess("account", "--port", "0", "--data", mStandInData));
        var channels = Keep(new StandInProcess("channels", "--port", "0", "--game-port", game.Port.ToString(), "--game-host", "127.0.0.1",
            "--logger", "127.0.0.1:" + account.Port));
        mLive = new LiveContent(output, new Dictionary<string, int> { ["game"] = game.Port, ["account"] = account.Port, ["channels"] = channels.Port });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await mLive.DisposeAsync();
        foreach (var standIn in mStandIns) standIn.Dispose();
        Directory.Delete(mStandInData, true);
    }

    [Fact]
    public void Template_and_picture_edits_show_on_the_city_in_place_with_the_player_still_in_the_game()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var info = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { ClientProcess.ClientDll, "--data", mLive.Data, "--app", Path.Combine(mLive.Out, "app"), "--watch", "--log" })
            info.ArgumentList.Add(a);
        info.Environment["GAME_DEPLOYMENT_SETTINGS"] = Path.Combine(mLive.Out, "deployment.json");
        using var run = new RunningClient(info);
        var hero = "Lord" + Random.Shared.Next(1000, 9999);
        run.WaitFor("Login: shown", TimeSpan.FromSeconds(60));
        StandInRun.EnterCityAsNewPlayer(run, "c" + Random.Shared.Next(100000, 999999), hero);
        Thread.Sleep(1500);
        var before = run.Screenshot();
        Save(run, "before");
        Console(run, DefineProbe);
        var state = State(run, 1);
        Assert.Equal(["7", "true", "true", "City", hero], state[..5]);
        Assert.StartsWith("Lv.", state[5]);
        var bar = state[5..8];
        Assert.True(LiveContent.Share(before, IsNameYellow, NameX0, NameX1, NameY0, NameY1) > 0.03, "the player's name is not drawn on the bar");
        Assert.True(LiveContent.Share(before, IsGreen, NameX0, NameX1, NameY0, NameY1) < 0.002, "the name is green before the edit");

        // the template turns the name green: the city is built again and dressed with the same record
        var clock = Stopwatch.StartNew();
        mLive.Edit(Template, "Color = #FFE9A8", "Color = #20FF20");
        run.WaitFor("City: built again for " + hero, TimeSpan.FromSeconds(20));
        output.WriteLine($"template: saved to shown in {clock.ElapsedMilliseconds} ms");
        Thread.Sleep(500);
        var green = run.Screenshot();
        Save(run, "template");
        Assert.True(LiveContent.Share(green, IsGreen, NameX0, NameX1, NameY0, NameY1) > 0.03, "the edited template's name colour is not drawn");
        Assert.Equal(["7", "true", "true", "City", hero, .. bar, "true"], State(run, 2));

        // the picture: the ground turns red
        Assert.True(LiveContent.Share(green, IsRed, GroundX0, GroundX1, GroundY0, GroundY1) < 0.01, "the ground is red before the edit");
        clock.Restart();
        mLive.Edit(Picture, "stop-color=\"#8fb46a\"", "stop-color=\"#ff0000\"");
        run.WaitFor("City: built again for " + hero, TimeSpan.FromSeconds(20), 2);
        output.WriteLine($"picture: saved to shown in {clock.ElapsedMilliseconds} ms");
        Thread.Sleep(500);
        var red = run.Screenshot();
        Save(run, "picture");
        Assert.True(LiveContent.Share(red, IsRed, GroundX0, GroundX1, GroundY0, GroundY1) > 0.3, "the edited picture is not drawn");
        Assert.True(LiveContent.Share(red, IsGreen, NameX0, NameX1, NameY0, NameY1) > 0.03, "the picture's reload lost the template's edit");
        Assert.Equal(["7", "true", "true", "City", hero, .. bar, "true"], State(run, 3));

        // a script screen over the city: the city is built again under it, and the screen (same bundle) opens again above
        Pointer.Click(HeroesX, CityButtonsY);
        run.WaitFor("Heroes: 5 heroes", TimeSpan.FromSeconds(10));
        Thread.Sleep(500);
        var heroes = run.Screenshot();
        Save(run, "heroes-before");
        clock.Restart();
        mLive.Edit(Template, "Color = #20FF20", "Color = #FFE9A8");
        run.WaitFor("City: built again for " + hero, TimeSpan.FromSeconds(20), 3);
        run.WaitFor("Heroes: 5 heroes", TimeSpan.FromSeconds(10), 2);
        output.WriteLine($"template under the heroes window: saved to both shown in {clock.ElapsedMilliseconds} ms");
        Thread.Sleep(500);
        var heroesAgain = run.Screenshot();
        Save(run, "heroes-after");
        // the heroes window is back as it was: the same formation slots, as many cards; the city's bar above it has
        // the name back in yellow
        Assert.True(Differs(heroes, heroesAgain, FormX0, FormX1, FormY0, FormY1) < 0.02, "the formation differs after the reload");
        var cardsBefore = LiveContent.Share(heroes, IsCard, CardsX0, CardsX1, CardsY0, CardsY1);
        Assert.True(cardsBefore > 0.15, "the heroes' cards are not drawn");
        var cardsAfter = LiveContent.Share(heroesAgain, IsCard, CardsX0, CardsX1, CardsY0, CardsY1);
        output.WriteLine($"cards cover {cardsBefore:0.000} of their area before the reload, {cardsAfter:0.000} after");
        Assert.InRange(cardsAfter, cardsBefore - 0.03, cardsBefore + 0.03);
        Assert.True(LiveContent.Share(heroesAgain, IsNameYellow, NameX0, NameX1, NameY0, NameY1) > 0.03, "the city under the heroes window kept the old template");
        Assert.Equal(["7", "true", "true", "Heroes", hero, .. bar, "true"], State(run, 4));

        // saved again unchanged: no new version, so the game carries on where it is
        var versions = run.Count("Live reload: version");
        File.WriteAllText(Path.Combine(mLive.Content, Template), File.ReadAllText(Path.Combine(mLive.Content, Template)));
        mLive.WaitForWatcher("no source changed", TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
        Assert.Equal(versions, run.Count("Live reload: version"));

        // one connection and one entry into the city: nothing logged in again
        Assert.Equal((1, 1), (run.Count("连接成功..."), run.Count("City: " + hero + " entered the city")));
        Assert.Equal(1, run.Count("Login: shown"));
        Assert.Equal(0, run.Count("Live reload: restart"));
        Assert.DoesNotContain(run.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    private StandInProcess Keep(StandInProcess standIn)
    {
        mStandIns.Add(standIn);
        return standIn;
    }

    private static void Console(RunningClient run, string line)
    {
        Pointer.Press("F1");
        Thread.Sleep(300);
        Pointer.Type(line);
        Pointer.Press("Return");
        Pointer.Press("F1");
        Thread.Sleep(300);
    }

    /// <summary>The probe's answer, the <paramref name="times"/>-th: script state, login, connection, current screen, the bar's texts, the city below the current screen.</summary>
    private static string[] State(RunningClient run, int times)
    {
        Console(run, Probe);
        run.WaitFor("state=", TimeSpan.FromSeconds(10), times);
        var line = run.Lines.Where(l => l.Contains("state=", StringComparison.Ordinal)).ElementAt(times - 1);
        return line[(line.IndexOf("state=", StringComparison.Ordinal) + "state=".Length)..].Split('|');
    }

    /// <summary>Keeps the last window shot under CITY_RELOAD_SHOTS, when set, for looking at.</summary>
    private void Save(RunningClient run, string name)
    {
        var folder = Environment.GetEnvironmentVariable("CITY_RELOAD_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var shot = run.Lines.Last(l => l.StartsWith("Screenshot: ", StringComparison.Ordinal))["Screenshot: ".Length..];
        File.Copy(shot, Path.Combine(folder, name + ".png"), overwrite: true);
        output.WriteLine("shot: " + name);
    }

    /// <summary>Share of the pixels in a rectangle where two shots differ by more than a little in some channel.</summary>
    private static double Differs(ImageResult a, ImageResult b, int x0, int x1, int y0, int y1)
    {
        var differing = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * a.Width + x) * 3;
                if (Math.Abs(a.Data[o] - b.Data[o]) > 24 || Math.Abs(a.Data[o + 1] - b.Data[o + 1]) > 24 || Math.Abs(a.Data[o + 2] - b.Data[o + 2]) > 24) differing++;
            }
        }
        return (double)differing / ((x1 - x0) * (y1 - y0));
    }

    private static bool IsNameYellow((byte R, byte G, byte B) p) => p.R > 230 && p.G > 200 && p.B is > 130 and < 200;
    private static bool IsGreen((byte R, byte G, byte B) p) => p.G > 200 && p.R < 90 && p.B < 90;
    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;
    // the violet and blue of the cards' quality frames
    private static bool IsCard((byte R, byte G, byte B) p) => p.B > 120 && p.B > p.R + 30 && p.B > p.G + 30 && (p.R > 70 || p.G > 100);
}

/*
 * Plays one fixed path through the client that run.sh starts, from registration to the city after
 * a won stage. Each step clicks at a fixed window position and then waits for a line in the
 * client's output, so the order of steps matters: every click relies on the screen the previous
 * one opened. Screenshots cover what the output can't show, by measuring the share of coloured or
 * bright pixels in a rectangle.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The game's first loop in a real window over run.sh's stand-ins, played with a real pointer: a new character opens
/// its heroes from the city, looks at one, puts it into the formation and saves it, fights the first stage, sees the
/// victory and its rewards, and finds the silver on the city's bar. F12 screenshots show each stop.
/// </summary>
public class GameLoopWindowTests
{
    // layout positions at 1334 × 750 as window pixels from the top-left
    private const int RegisterX = 767, RegisterY = 485, LoginX = 917, LoginY = 571;
    private const int NameX = 717, NameY = 295, CreateX = 667, CreateY = 515;
    private const int HeroesX = 1057, CityButtonsY = 693;
    /// <summary>
    /// Save and campaign sit in one row at WindowButtonsY; the place button is higher, at its own
    /// PlaceY.
    /// </summary>
    private const int Card4X = 757, CardsY = 230, PlaceX = 557, PlaceY = 545, SaveX = 517, CampaignX = 817, WindowButtonsY = 645;
    private const int Stage1X = 387, Stage1Y = 205, ResultOkX = 667, ResultOkY = 555, CloseX = 1243, CloseY = 119;

    [Fact]
    public void A_new_player_views_heroes_changes_the_formation_wins_the_first_stage_and_sees_the_silver_in_the_city()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var repo = Repository.Root();
        StandInRun.WaitForFreePorts(repo, TimeSpan.FromSeconds(120));
        var folder = Directory.CreateTempSubdirectory("loop-run-").FullName;
        var info = new ProcessStartInfo(Path.Combine(repo, "run.sh")) { WorkingDirectory = repo };
        foreach (var a in new[] { "--data", Path.Combine(folder, "data"), "--frames", "200000" }) info.ArgumentList.Add(a);
        info.Environment["GAME_DEPLOYMENT_SETTINGS"] = StandInRun.SettingsForStandIns(repo, folder);
        using var run = new RunningClient(info);
        // Random names keep this run from meeting an account or character that already exists.
        var account = "g" + Random.Shared.Next(100000, 999999);
        var hero = "Lord" + Random.Shared.Next(1000, 9999);
        try
        {
            // The long limit covers the builds run.sh does before the client opens.
            run.WaitFor("Login: shown", TimeSpan.FromMinutes(4));
            // Registering needs a server, and the list arrives only after the screen is shown.
            run.WaitFor("Login: 1 servers", TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            StandInRun.TypeAccount(account);
            Pointer.Click(RegisterX, RegisterY);
            run.WaitFor("注册返回: ok:" + account, TimeSpan.FromSeconds(20));
            Pointer.Click(LoginX, LoginY);
            run.WaitFor("Create: shown", TimeSpan.FromSeconds(20));
            Thread.Sleep(1000);
            Pointer.Click(NameX, NameY);
            Pointer.Type(hero);
            Pointer.Click(CreateX, CreateY);
            run.WaitFor("City: " + hero + " entered the city", TimeSpan.FromSeconds(40));
            // Taken before any reward, as the baseline for the silver comparison at the end.
            var before = StandInRun.Shot(run);

            Pointer.Click(HeroesX, CityButtonsY);
            // The formation has six slots and 0 marks an empty one, so heroes 1 to 3 are placed
            // and the fourth card is still free.
            run.WaitFor("Heroes: 5 heroes, formation 1,2,3,0,0,0", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var heroes = StandInRun.Shot(run);
            Assert.True(Colourful(heroes, Card4X - 70, CardsY - 75, Card4X + 70, CardsY + 75) > 0.2, "the fourth card is not drawn in its quality colour");

            Pointer.Click(Card4X, CardsY);
            Thread.Sleep(500);
            StandInRun.Shot(run);
            Pointer.Click(PlaceX, PlaceY);
            Pointer.Click(SaveX, WindowButtonsY);
            // Only the saved formation matches this text, since the fourth slot now holds 4
            // instead of 0.
            run.WaitFor("Heroes: 5 heroes, formation 1,2,3,4,0,0", TimeSpan.FromSeconds(10));

            Pointer.Click(CampaignX, WindowButtonsY);
            run.WaitFor("Campaign: shown", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            Pointer.Click(Stage1X, Stage1Y);
            run.WaitFor("Campaign: stage 101 won", TimeSpan.FromSeconds(10));
            // The count rises from 5 to 6, so winning the stage also brought a hero.
            run.WaitFor("Heroes: 6 heroes", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var result = StandInRun.Shot(run);
            Assert.True(StandInRun.Bright(result, 567, 150, 767, 200) > 0.02, "the victory heading is not drawn");

            Pointer.Click(ResultOkX, ResultOkY);
            // Two windows are open on top of each other, campaign over heroes, with their close
            // buttons at the same spot. The pause lets the first one go before the second click
            // lands.
            Pointer.Click(CloseX, CloseY);
            Thread.Sleep(300);
            Pointer.Click(CloseX, CloseY);
            Thread.Sleep(800);
            // Uses the same rectangle as the first shot, so extra bright pixels can only come from
            // a change in the bar.
            var after = StandInRun.Shot(run);
            // the bar's silver text grew by the reward's digits: "银两 0" became "银两 500"
            Assert.True(StandInRun.Bright(after, 900, 25, 1320, 65) > StandInRun.Bright(before, 900, 25, 1320, 65), "the city bar did not change");
            Assert.False(run.Process.HasExited, "the client ended during the run:\n" + run.Output);
        }
        finally
        {
            // The client must end before its data folder is deleted.
            run.Dispose();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Share of strongly coloured (not grey) pixels in a rectangle.</summary>
    private static double Colourful(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Pixels are stored row by row with three bytes each.
                var o = (y * image.Width + x) * 3;
                int r = image.Data[o], g = image.Data[o + 1], b = image.Data[o + 2];
                // The spread between the strongest and weakest channel: (200, 150, 100) gives 100
                // and counts, while the near-grey (120, 120, 130) gives 10 and does not.
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60) count++;
            }
        }
        // The right and bottom edges are exclusive, so the card's 140 by 150 rectangle holds 21000
        // pixels and needs more than 4200 coloured ones to pass 0.2.
        return (double)count / ((x1 - x0) * (y1 - y0));
    }
}

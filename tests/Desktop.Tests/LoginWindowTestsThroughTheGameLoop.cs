using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The game's first loop in a real window over run.sh's stand-ins, played with a real pointer: a new character opens
/// its heroes from the city, looks at one, drags it into the formation, moves another between slots and saves it,
/// fights the first stage, watches the replay sped up, sees the victory and its rewards, and finds the silver on the
/// city's bar. F12 screenshots show each stop. Named with the login window tests: it shares their fixed stand-in
/// ports and runs under their lock.
/// </summary>
public class LoginWindowTestsThroughTheGameLoop
{
    // layout positions at 1334 × 750 as window pixels from the top-left
    private const int HeroesX = 1057, CityButtonsY = 693;
    private const int Card4X = 757, CardsY = 230, BackX = 777, DetailButtonsY = 545, SaveX = 517, CampaignX = 817, WindowButtonsY = 645;
    private const int Slot1X = 292, Slot5X = 892, Slot6X = 1042, SlotsY = 545;
    private const int SpeedX = 1047, BattleButtonsY = 645;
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
        StandInRun.UseOwnStore(info, folder);
        var run = new RunningClient(info);
        var account = "g" + Random.Shared.Next(100000, 999999);
        var hero = "Lord" + Random.Shared.Next(1000, 9999);
        try
        {
            run.WaitFor("Login: shown", TimeSpan.FromMinutes(4));
            StandInRun.EnterCityAsNewPlayer(run, account, hero);
            var before = StandInRun.Shot(run);

            Pointer.Click(HeroesX, CityButtonsY);
            run.WaitFor("Heroes: 5 heroes, formation 1,2,3,0,0,0", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var heroes = StandInRun.Shot(run);
            Assert.True(Colourful(heroes, Card4X - 70, CardsY - 75, Card4X + 70, CardsY + 75) > 0.2, "the fourth card is not drawn in its quality colour");

            Pointer.Click(Card4X, CardsY);
            Thread.Sleep(500);
            var detail = StandInRun.Shot(run);
            Assert.True(StandInRun.Bright(detail, 567, 130, 767, 180) > 0.02, "the hero's detail window is not drawn");
            Pointer.Click(BackX, DetailButtonsY);

            // the fourth hero dragged into slot 5, then slot 1 dragged onto slot 6
            Pointer.Drag(Card4X, CardsY, Slot5X, SlotsY, 12);
            run.WaitFor("Heroes: dropped card:4 on slot:5, formation 1,2,3,0,4,0", TimeSpan.FromSeconds(10));
            Pointer.Drag(Slot1X, SlotsY, Slot6X, SlotsY, 12);
            run.WaitFor("Heroes: dropped slot:1 on slot:6, formation 0,2,3,0,4,1", TimeSpan.FromSeconds(10));
            Thread.Sleep(300);
            StandInRun.Shot(run);
            Pointer.Click(SaveX, WindowButtonsY);
            run.WaitFor("Heroes: 5 heroes, formation 0,2,3,0,4,1", TimeSpan.FromSeconds(10));

            Pointer.Click(CampaignX, WindowButtonsY);
            run.WaitFor("Campaign: shown", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            Pointer.Click(Stage1X, Stage1Y);
            run.WaitFor("Battle: replay of ", TimeSpan.FromSeconds(10));
            Thread.Sleep(2500);
            var battle = StandInRun.Shot(run);
            // the hero of slot 6 (back row, bottom) and the enemy of slot 1 stand on the dark field
            Assert.True(Light(battle, 240, 460, 360, 600) > 0.05, "the skeletal hero of slot 6 is not drawn");
            Assert.True(Light(battle, 780, 180, 900, 320) > 0.05, "the first enemy is not drawn");
            Assert.True(Light(battle, 560, 200, 700, 300) < 0.02, "the field is not dark between the lines");
            Pointer.Click(SpeedX, BattleButtonsY);
            run.WaitFor("Battle: replay ended after ", TimeSpan.FromSeconds(90));
            run.WaitFor("Campaign: stage 101 won", TimeSpan.FromSeconds(10));
            run.WaitFor("Heroes: 6 heroes", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var result = StandInRun.Shot(run);
            Assert.True(StandInRun.Bright(result, 567, 150, 767, 200) > 0.02, "the victory heading is not drawn");

            Pointer.Click(ResultOkX, ResultOkY);
            Pointer.Click(CloseX, CloseY);
            Thread.Sleep(300);
            Pointer.Click(CloseX, CloseY);
            Thread.Sleep(800);
            var after = StandInRun.Shot(run);
            // the stage's 500 silver reached the bar through the user push: its silver text was redrawn
            Assert.True(Changed(before, after, 1130, 25, 1320, 65) > 20, "the silver on the city bar did not change");
            Assert.Equal(0, Changed(before, after, 20, 25, 300, 65));
            Assert.False(run.Process.HasExited, "the client ended during the run:\n" + run.Output);
        }
        finally
        {
            run.Dispose();
            KeepShots(Path.Combine(folder, "data", "screenshots"));
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The last run's screenshots stay in the temporary folder's "game-loop-shots" for a look.</summary>
    private static void KeepShots(string shots)
    {
        if (!Directory.Exists(shots)) return;
        var kept = Path.Combine(Path.GetTempPath(), "game-loop-shots");
        if (Directory.Exists(kept)) Directory.Delete(kept, true);
        Directory.CreateDirectory(kept);
        foreach (var file in Directory.GetFiles(shots)) File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
    }

    /// <summary>Pixels that differ between two shots in a rectangle.</summary>
    private static int Changed(StbImageSharp.ImageResult a, StbImageSharp.ImageResult b, int x0, int y0, int x1, int y1)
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

    /// <summary>Share of strongly coloured (not grey) pixels in a rectangle.</summary>
    private static double Colourful(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1) =>
        Share(image, x0, y0, x1, y1, (r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60);

    /// <summary>Share of light pixels (every channel above 150) in a rectangle: armour and blades on the dark field.</summary>
    private static double Light(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1) =>
        Share(image, x0, y0, x1, y1, (r, g, b) => Math.Min(r, Math.Min(g, b)) > 150);

    private static double Share(StbImageSharp.ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> counts)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var o = (y * image.Width + x) * 3;
                if (counts(image.Data[o], image.Data[o + 1], image.Data[o + 2])) count++;
            }
        }
        return (double)count / ((x1 - x0) * (y1 - y0));
    }
}

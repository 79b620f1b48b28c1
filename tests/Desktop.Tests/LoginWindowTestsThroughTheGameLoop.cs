namespace Desktop.Tests;

/// <summary>
/// The game's first loop in a real window over run.sh's stand-ins, played with a real pointer: a new character opens
/// its heroes from the city, looks at one, drags it into the formation, moves another between slots and saves it,
/// fights the first stage, watches a hero run to its target and strike it with a slash and a sound, speeds the replay up, sees the victory and its rewards, and finds the silver on the
/// city's bar. F12 screenshots show each stop. Named with the login window tests: it shares their fixed stand-in
/// ports and runs under their lock.
/// </summary>
public class LoginWindowTestsThroughTheGameLoop
{
    // layout positions at 1334 × 750 as window pixels from the top-left
    private const int HeroesX = 1057, CityButtonsY = 693;
    private const int Card4X = 397, Card4Y = 405, BackX = 777, DetailButtonsY = 545, SaveX = 517, CampaignX = 817, WindowButtonsY = 645;
    private const int Slot1X = 292, Slot5X = 892, Slot6X = 1042, SlotsY = 545;
    private const int SpeedX = 1047, BattleButtonsY = 645;
    private const int Stage1X = 387, Stage1Y = 205, ResultOkX = 667, ResultOkY = 555, CloseX = 1243, CloseY = 119;

    [Fact]
    public void A_new_player_views_heroes_changes_the_formation_wins_the_first_stage_and_sees_the_silver_in_the_city()
    {
        StandInRun.AsNewPlayer("game-loop", run =>
        {
            var before = StandInRun.Shot(run);

            Pointer.Click(HeroesX, CityButtonsY);
            run.WaitFor("Heroes: 5 heroes, formation 1,2,3,0,0,0", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var heroes = StandInRun.Shot(run);
            Assert.True(Colourful(heroes, Card4X - 70, Card4Y - 75, Card4X + 70, Card4Y + 75) > 0.2, "the fourth card is not drawn in its quality colour");

            Pointer.Click(Card4X, Card4Y);
            Thread.Sleep(500);
            var detail = StandInRun.Shot(run);
            Assert.True(StandInRun.Bright(detail, 567, 130, 767, 180) > 0.02, "the hero's detail window is not drawn");
            Pointer.Click(BackX, DetailButtonsY);

            // the fourth hero pulled down out of the list into slot 5, then slot 1 dragged onto slot 6
            Pointer.DragAlong(8, (Card4X, Card4Y), (Card4X, Card4Y + 70), (Slot5X, SlotsY));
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
            Thread.Sleep(150);
            var calm = StandInRun.Shot(run);
            // the hero of slot 6 (back row, bottom) and the enemy of slot 1 stand on the dark field
            Assert.True(Light(calm, 240, 460, 360, 600) > 0.05, "the skeletal hero of slot 6 is not drawn");
            Assert.True(Light(calm, 780, 180, 900, 320) > 0.05, "the first enemy is not drawn");
            Assert.True(Light(calm, 640, 180, 770, 320) < 0.02, "the field is not dark before the first enemy");
            // the fastest (slot 2), then slot 6 run at the first enemy; slot 6's blow lands on its attack's event
            run.WaitFor("Battle: frame 2, 6 struck 1 on the attack's event", TimeSpan.FromSeconds(10));
            var blow = StandInRun.Shot(run);
            Assert.True(Light(blow, 240, 460, 360, 600) < 0.02, "the hero of slot 6 did not leave its place");
            Assert.True(Light(blow, 640, 180, 770, 320) > 0.03, "the hero of slot 6 does not stand before the first enemy");
            Assert.True(Colourful(blow, 760, 160, 920, 340) > Colourful(calm, 760, 160, 920, 340) + 0.02, "no slash over the first enemy");
            Assert.Contains(run.Lines, l => l.Contains("PlaySound name:>>atk", StringComparison.Ordinal));
            Assert.Contains(run.Lines, l => l.Contains("PlaySound name:>>hit", StringComparison.Ordinal));
            Pointer.Click(SpeedX, BattleButtonsY);
            run.WaitFor("Battle: replay ended after ", TimeSpan.FromSeconds(90));
            var ended = run.Lines.Last(l => l.Contains("Battle: replay ended after ", StringComparison.Ordinal));
            Assert.Contains(" 0 without it;", ended);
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
            Assert.True(StandInRun.Changed(before, after, 1130, 25, 1320, 65) > 20, "the silver on the city bar did not change");
            Assert.Equal(0, StandInRun.Changed(before, after, 20, 25, 300, 65));
        });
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

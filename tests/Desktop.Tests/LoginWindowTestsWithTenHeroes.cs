namespace Desktop.Tests;

/// <summary>
/// A battle of ten heroes in the window: a new player puts its fourth and fifth heroes into the formation from their
/// detail windows, saves five, clears the first stage (skipping its replay) and fights the second, whose enemy line
/// is five strong; all ten stand on the field. Named with the login window tests: it shares their ports and lock.
/// </summary>
public class LoginWindowTestsWithTenHeroes
{
    // layout positions at 1334 × 750 as window pixels from the top-left
    private const int HeroesX = 1057, CityButtonsY = 693;
    private const int Card4X = 397, Card4Y = 405, Card5X = 577, Card5Y = 230, PlaceX = 557, DetailButtonsY = 545;
    private const int SaveX = 517, CampaignX = 817, WindowButtonsY = 645;
    private const int StageX = 387, Stage1Y = 205, Stage2Y = 277, SkipX = 1227, SkipY = 645, ResultOkX = 667, ResultOkY = 555;

    [Fact]
    public void Five_heroes_fight_the_five_enemies_of_the_second_stage()
    {
        StandInRun.AsNewPlayer("ten-heroes", run =>
        {
            Pointer.Click(HeroesX, CityButtonsY);
            run.WaitFor("Heroes: 5 heroes, formation 1,2,3,0,0,0", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            foreach (var (x, y) in new[] { (Card4X, Card4Y), (Card5X, Card5Y) })
            {
                Pointer.Click(x, y);
                Thread.Sleep(400);
                Pointer.Click(PlaceX, DetailButtonsY);
                Thread.Sleep(300);
            }
            Pointer.Click(SaveX, WindowButtonsY);
            run.WaitFor("Heroes: 5 heroes, formation 1,2,3,4,5,0", TimeSpan.FromSeconds(10));

            Pointer.Click(CampaignX, WindowButtonsY);
            run.WaitFor("Campaign: shown", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            Pointer.Click(StageX, Stage1Y);
            run.WaitFor("Battle: replay of ", TimeSpan.FromSeconds(10));
            Thread.Sleep(300);
            Pointer.Click(SkipX, SkipY);
            run.WaitFor("Campaign: stage 101 won", TimeSpan.FromSeconds(10));
            Pointer.Click(ResultOkX, ResultOkY);
            Thread.Sleep(500);

            var before = run.Count("Battle: replay of ");
            Pointer.Click(StageX, Stage2Y);
            run.WaitFor("Battle: replay of ", TimeSpan.FromSeconds(10), before + 1);
            Assert.EndsWith(" frames, 5 against 5", run.Lines.Last(l => l.Contains("Battle: replay of ", StringComparison.Ordinal)));
            run.WaitFor("Battle: frame 3, ", TimeSpan.FromSeconds(15));
            StandInRun.Shot(run);
        });
    }
}

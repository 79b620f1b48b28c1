using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// The heroes screen over a roster much longer than a screen (the game stand-in gives new characters 40 heroes): the
/// list builds only the cards that fill its view, and the wheel brings every hero into them, the last one's card
/// opening its own detail. Named with the login window tests: it shares their fixed stand-in ports and lock.
/// </summary>
public partial class LoginWindowTestsWithALongRoster
{
    private const int Roster = 40;
    // layout positions at 1334 × 750 as window pixels from the top-left
    private const int HeroesX = 1057, CityButtonsY = 693, ListX = 667, ListY = 320;
    private const int LastColumnX = 1112, SecondRowY = 405;
    // the list's view is 1100 wide in columns 180 apart, two rows: seven columns show, two spare
    private const int MostCards = 2 * (7 + 2);

    [GeneratedRegex(@"Heroes: the list reached hero (\d+) of (\d+) with (\d+) cards")]
    private static partial Regex Reached();

    [Fact]
    public void Forty_heroes_scroll_through_a_few_reused_cards_and_each_is_reachable()
    {
        StandInRun.AsNewPlayer("long-roster", run =>
        {
            Pointer.Click(HeroesX, CityButtonsY);
            run.WaitFor($"Heroes: {Roster} heroes, formation 1,2,3,0,0,0", TimeSpan.FromSeconds(10));
            run.WaitFor("Heroes: the list reached hero ", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var first = StandInRun.Shot(run);
            var built = Steps(run).Select(s => s.Cards).Distinct().Single();
            Assert.InRange(built, 2, MostCards);
            Assert.True(Steps(run).Max(s => s.Hero) < Roster, "every hero was filled in before any scrolling");

            for (var turn = 0; turn < 30 && Steps(run).Max(s => s.Hero) < Roster; turn++)
            {
                Pointer.Wheel(ListX, ListY, -3);
                Thread.Sleep(300);
            }
            // a card is filled while it is still a spare one beyond the view: a few turns more show the end
            Pointer.Wheel(ListX, ListY, -6);
            Thread.Sleep(2000);
            var steps = Steps(run);
            Assert.Equal(Roster, steps.Max(s => s.Hero));
            Assert.All(steps, s => Assert.Equal((Roster, built), (s.Of, s.Cards)));
            var last = StandInRun.Shot(run);
            Assert.True(StandInRun.Changed(first, last, 120, 120, 1220, 470) > 20000, "the list did not move on the screen");

            Pointer.Click(LastColumnX, SecondRowY);
            run.WaitFor($"Heroes: detail of ", TimeSpan.FromSeconds(10));
            Assert.EndsWith($"(tid {Roster})", run.Lines.Last(l => l.StartsWith("Heroes: detail of ", StringComparison.Ordinal)));
            Thread.Sleep(500);
            StandInRun.Shot(run);
        }, ("STANDIN_ROSTER", Roster.ToString()));
    }

    private static List<(int Hero, int Of, int Cards)> Steps(RunningClient run) =>
        run.Lines.Select(l => Reached().Match(l)).Where(m => m.Success)
            .Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value))).ToList();
}

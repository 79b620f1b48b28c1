using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Two players in two real clients, each in a window on a display of its own, against one set of stand-ins on free
/// ports: one writes in the city's chat with the keyboard and the other sees it, with the history a newcomer gets; a
/// voice message recorded by holding the button plays on the other side from the voice stand-in; answers back fill
/// the list past its view, which follows the newest and scrolls back with the wheel; the next sign-in's reminder is
/// scheduled at the next UTC day boundary on entering the city and again after signing in.
/// </summary>
public sealed partial class ChatWindowTests : IDisposable
{
    // layout positions at 1334 × 750 as window pixels from the top-left
    private const int ChatX = 277, SignX = 797, CityButtonsY = 693;
    private const int InputX = 517, VoiceX = 1047, ChatButtonsY = 645, CloseX = 1103, CloseY = 115;
    private const int SignInX = 667, SignInY = 555;
    // the list's rows, 70 pixels apart for one line of text; a voice row's button sits under its sender
    private const int ListX0 = 245, ListY0 = 150, ListX1 = 1090, ListY1 = 570, RowTop = 160, RowStep = 70, PlayX = 372, PlayBelowTop = 50;

    private readonly string mFolder = Directory.CreateTempSubdirectory("chat-window-").FullName;

    public void Dispose() => Directory.Delete(mFolder, true);

    [Fact]
    public void A_message_typed_in_one_client_shows_in_the_other_and_a_held_voice_message_plays_there()
    {
        Assert.True(ClientProcess.HasDisplay, "window tests need a display (test.sh starts Xvfb)");
        Assert.True(Pointer.Available, "xdotool is missing (scripts/setup.sh installs it)");
        var first = Environment.GetEnvironmentVariable("DISPLAY")!;
        using var servers = new FreePortStandIns(mFolder);
        Assert.True(PrivateDisplay.Available, "Xvfb is missing (scripts/setup.sh installs it)");
        using var second = new PrivateDisplay(1334, 750);
        // Alice's window is on the tests' display; what Bob does names his
        Pointer.Display = null;
        var tag = Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);
        // character names take at most eight characters
        var (alice, bob) = ("Al" + tag, "Bo" + tag);
        using var a = servers.Client(first, "alice");
        using var b = servers.Client(second.Name, "bob");
        try
        {
            EnterCity(a, "a" + tag, alice);
            a.WaitFor("Chat: joined as " + alice + ", ", TimeSpan.FromSeconds(20));
            AssertReminderAtNextDayBoundary(a);

            // before Bob comes, Alice says something with colour codes in it: everyone sees it as typed
            Pointer.Click(ChatX, CityButtonsY);
            a.WaitFor("Chat: shown", TimeSpan.FromSeconds(10));
            var early = "early bird [ff0000]red[-] " + tag;
            Say(early);
            a.WaitFor("Chat: message from " + alice + ": " + early, TimeSpan.FromSeconds(10));

            using (Pointer.On(second.Name))
            {
                EnterCity(b, "b" + tag, bob);
                b.WaitFor("Chat: joined as " + bob + ", ", TimeSpan.FromSeconds(20));
                b.WaitFor("Chat: message from " + alice + ": " + early, TimeSpan.FromSeconds(10));
                Pointer.Click(ChatX, CityButtonsY);
                b.WaitFor("Chat: shown", TimeSpan.FromSeconds(10));
                Thread.Sleep(500);
            }
            var bobBefore = Shot(b, second.Name);
            Assert.True(Bright(bobBefore, ListX0, RowTop, ListX1, RowTop + RowStep) > 0.02, "the history is not drawn in Bob's list");

            var live = "hello Bob from " + tag;
            Say(live);
            b.WaitFor("Chat: message from " + alice + ": " + live, TimeSpan.FromSeconds(10));
            a.WaitFor("Chat: message from " + alice + ": " + live, TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var bobAfter = Shot(b, second.Name);
            // the second row appeared under the first, which stayed
            Assert.True(Changed(bobBefore, bobAfter, ListX0, RowTop + RowStep, ListX1, RowTop + 2 * RowStep) > 200, "the new message is not drawn in Bob's list");
            Assert.Equal(0, Changed(bobBefore, bobAfter, ListX0, RowTop, ListX1, RowTop + RowStep - 12));

            // a voice message: the button held for two seconds records, the upload gives the id the message carries
            Pointer.Hold(VoiceX, ChatButtonsY, TimeSpan.FromSeconds(2.2));
            a.WaitFor("Chat: voice recorded ", TimeSpan.FromSeconds(10));
            var recorded = VoiceLine().Match(a.Lines.Last(l => l.StartsWith("Chat: voice recorded ", StringComparison.Ordinal)));
            var fileId = recorded.Groups[1].Value;
            Assert.Equal("2", recorded.Groups[2].Value);
            b.WaitFor($"Chat: voice from {alice} (2 s) {fileId}", TimeSpan.FromSeconds(10));
            Thread.Sleep(500);
            var played = Path.Combine(servers.DataOf("bob"), "voice", fileId + ".wav");
            using (Pointer.On(second.Name))
            {
                Pointer.Click(PlayX, RowTop + 2 * RowStep + PlayBelowTop);
                b.WaitFor("Chat: playing " + played, TimeSpan.FromSeconds(10));
                var playing = Shot(b, second.Name);
                Assert.True(Changed(bobAfter, playing, PlayX - 100, RowTop + 2 * RowStep + 30, PlayX + 100, RowTop + 2 * RowStep + 70) > 50,
                    "the voice entry does not show it plays");
                b.WaitFor("Chat: played " + played + ", code 0", TimeSpan.FromSeconds(10));
            }
            var recording = Directory.GetFiles(Path.Combine(servers.DataOf("alice"), "voice"), "rec_*.wav").Single();
            Assert.Equal(File.ReadAllBytes(recording), File.ReadAllBytes(played));

            // Bob answers until the list is longer than its view: it follows the newest, and the wheel brings back the first
            using (Pointer.On(second.Name))
            {
                for (var i = 1; i <= 6; i++)
                {
                    Say($"answer {i} from {tag}");
                    a.WaitFor($"Chat: message from {bob}: answer {i} from {tag}", TimeSpan.FromSeconds(10));
                }
                Thread.Sleep(800);
            }
            var scrolled = Shot(b, second.Name);
            Assert.True(Changed(bobBefore, scrolled, ListX0, RowTop, ListX1, RowTop + RowStep - 12) > 200, "the list did not follow the newest messages");
            Assert.True(Bright(scrolled, ListX0, ListY1 - RowStep + 20, ListX1, ListY1) > 0.01, "the newest message is not at the bottom of the list");
            using (Pointer.On(second.Name))
            {
                Pointer.Wheel((ListX0 + ListX1) / 2, (ListY0 + ListY1) / 2, 10);
                Thread.Sleep(1500);
            }
            var top = Shot(b, second.Name);
            Assert.True(Changed(bobBefore, top, ListX0, RowTop, ListX1, RowTop + RowStep - 12) < 20, "the wheel did not bring the first message back");

            // Bob signs in: the reminder of this run is cancelled and the next one scheduled
            using (Pointer.On(second.Name))
            {
                Pointer.Click(CloseX, CloseY);
                Thread.Sleep(500);
                Pointer.Click(SignX, CityButtonsY);
                b.WaitFor("Sign: shown", TimeSpan.FromSeconds(10));
                Thread.Sleep(500);
                Pointer.Click(SignInX, SignInY);
                b.WaitFor("Sign: day 1, +50 exp", TimeSpan.FromSeconds(10));
            }
            Assert.Equal(1, b.Count("Notification 999910 cancelled"));
            Assert.Equal(2, b.Count("Sign: reminder at "));
            AssertReminderAtNextDayBoundary(b);
            Assert.False(a.Process.HasExited || b.Process.HasExited, "a client ended during the run");
        }
        finally
        {
            KeepShots(servers);
        }
    }

    // What a player does from the login screen to the city: register, log in, create a character.
    private static void EnterCity(RunningClient run, string account, string hero)
    {
        run.WaitFor("Login: shown", TimeSpan.FromMinutes(3));
        StandInRun.EnterCityAsNewPlayer(run, account, hero);
    }

    // Clicks the chat's field, types and presses Enter.
    private static void Say(string text)
    {
        Pointer.Click(InputX, ChatButtonsY);
        Pointer.Type(text);
        Pointer.Press("Return");
    }

    /// <summary>The last reminder: due when the next UTC day begins on the server clock, repeating daily.</summary>
    private static void AssertReminderAtNextDayBoundary(RunningClient run)
    {
        var reminder = ReminderLine().Match(run.Lines.Last(l => l.StartsWith("Sign: reminder at ", StringComparison.Ordinal)));
        var (at, serverTime) = (long.Parse(reminder.Groups[1].Value), long.Parse(reminder.Groups[2].Value));
        Assert.Equal(0, at % 86400);
        Assert.InRange(at - serverTime, 1, 86400);
        Assert.InRange(Math.Abs(serverTime - DateTimeOffset.UtcNow.ToUnixTimeSeconds()), 0, 120);
        var scheduled = run.Lines.Last(l => l.StartsWith("Notification ", StringComparison.Ordinal));
        var delay = NotificationLine().Match(scheduled);
        Assert.True(delay.Success, scheduled);
        Assert.Equal("999910", delay.Groups[1].Value);
        Assert.InRange(long.Parse(delay.Groups[2].Value), at - serverTime - 2, at - serverTime);
    }

    private static ImageResult Shot(RunningClient run, string display)
    {
        using (Pointer.On(display)) return StandInRun.Shot(run);
    }

    private static void KeepShots(FreePortStandIns servers)
    {
        var kept = Path.Combine(Path.GetTempPath(), "chat-window-shots");
        if (Directory.Exists(kept)) Directory.Delete(kept, true);
        Directory.CreateDirectory(kept);
        foreach (var player in new[] { "alice", "bob" })
        {
            var shots = Path.Combine(servers.DataOf(player), "screenshots");
            if (!Directory.Exists(shots)) continue;
            foreach (var file in Directory.GetFiles(shots)) File.Copy(file, Path.Combine(kept, player + "-" + Path.GetFileName(file)));
        }
    }

    private static double Bright(ImageResult image, int x0, int y0, int x1, int y1) => StandInRun.Bright(image, x0, y0, x1, y1);

    private static int Changed(ImageResult a, ImageResult b, int x0, int y0, int x1, int y1) => StandInRun.Changed(a, b, x0, y0, x1, y1);

    [GeneratedRegex(@"^Chat: voice recorded ([0-9a-f]{32}) \((\d+) s\)$")]
    private static partial Regex VoiceLine();

    [GeneratedRegex(@"^Sign: reminder at (\d+) \(server time (\d+)\)$")]
    private static partial Regex ReminderLine();

    [GeneratedRegex(@"^Notification (\d+) in (\d+) s, daily: ")]
    private static partial Regex NotificationLine();
}

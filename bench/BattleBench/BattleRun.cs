using System.Diagnostics;
using Desktop.DevTools;

namespace BattleBench;

/// <summary>
/// One battle in the shipped client's window (the Release client with run.sh's options) over the bench's stand-ins:
/// a player's hand registers a fresh account, creates a character, puts all five starting heroes into the formation,
/// saves it, clears the first stage (its replay skipped) and fights the second, whose enemy line is five strong. The
/// frames from that replay's first line to its last are taken from the client's frame log.
/// </summary>
internal static class BattleRun
{
    public const string Stage = "102";

    public sealed record Result(IReadOnlyList<FrameLogEntry> Frames, string ReplayLine, IReadOnlyList<string> Shots);

    public static Result Play(Servers servers, IReadOnlyList<string> clientArgs, string? shotFolder, string? keep, int number)
    {
        var folder = Directory.CreateTempSubdirectory("battle-run-").FullName;
        try
        {
            servers.Start(Path.Combine(folder, "standin-data"));
            var frameLog = Path.Combine(folder, "frames.txt");
            var info = new ProcessStartInfo("dotnet");
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.dll"), "--log", "--dev", "--app", servers.AppFolder,
                         "--data", Path.Combine(folder, "data"), "--size", "1334x750", "--frames", "1000000", "--frame-log", frameLog })
                info.ArgumentList.Add(a);
            foreach (var a in clientArgs) info.ArgumentList.Add(a);
            info.Environment["GAME_DEPLOYMENT_SETTINGS"] = servers.Settings;
            using var run = new ClientOutput(info);
            var (start, end, line) = Fight(run, shotFolder);
            Thread.Sleep(1500); // the log is written about once a second
            if (keep is not null)
            {
                File.WriteAllLines(Path.Combine(keep, $"run{number}-client.txt"), run.Lines);
                File.WriteAllLines(Path.Combine(keep, $"run{number}-frames.txt"), File.ReadLines(frameLog).Take(1).Concat(
                    File.ReadLines(frameLog).Skip(1).Where(l => FrameLog.Parse(l) is { } f && f.UnixMs >= start && f.UnixMs <= end)));
            }
            var frames = File.ReadLines(frameLog).Select(FrameLog.Parse).OfType<FrameLogEntry>()
                .Where(f => f.UnixMs >= start && f.UnixMs <= end).ToList();
            var kept = new List<string>();
            var shots = Path.Combine(folder, "data", "screenshots");
            if (shotFolder is not null && Directory.Exists(shots))
            {
                foreach (var file in Directory.GetFiles(shots).Order())
                {
                    kept.Add(Path.Combine(shotFolder, $"run{number}-{Path.GetFileName(file)}"));
                    File.Copy(file, kept[^1], true);
                }
            }
            return new Result(frames, line, kept);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static (double Start, double End, string Line) Fight(ClientOutput run, string? shotFolder)
    {
        var account = "b" + Random.Shared.Next(100000, 999999);
        var hero = "Bench" + Random.Shared.Next(100, 999); // names keep eight letters
        run.WaitFor("Login: shown", TimeSpan.FromMinutes(4));
        run.WaitFor("Login: 1 servers", TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
        Xdo.Click(957, 285);
        Xdo.Key("ctrl+a");
        Xdo.Type(account);
        Xdo.Click(957, 375);
        Xdo.Type("pw1234");
        Xdo.Click(767, 485);
        run.WaitFor("注册返回: ok:" + account, TimeSpan.FromSeconds(20));
        Xdo.Click(917, 571);
        run.WaitFor("Create: shown", TimeSpan.FromSeconds(20));
        Thread.Sleep(1000);
        Xdo.Click(717, 309);
        Xdo.Type(hero);
        Xdo.Click(667, 529);
        run.WaitFor("City: " + hero + " entered the city", TimeSpan.FromSeconds(40));

        Xdo.Click(1057, 693);
        run.WaitFor("Heroes: 5 heroes, formation 1,2,3,0,0,0", TimeSpan.FromSeconds(10));
        Thread.Sleep(500);
        // heroes 4 and 5 join the formation from their detail windows
        foreach (var (x, y) in new[] { (397, 405), (577, 230) })
        {
            Xdo.Click(x, y);
            Thread.Sleep(400);
            Xdo.Click(557, 545);
            Thread.Sleep(300);
        }
        Xdo.Click(517, 645);
        run.WaitFor("Heroes: 5 heroes, formation 1,2,3,4,5,0", TimeSpan.FromSeconds(10));

        Xdo.Click(817, 645);
        run.WaitFor("Campaign: shown", TimeSpan.FromSeconds(10));
        Thread.Sleep(500);
        // the first stage opens the second: its replay is skipped
        Xdo.Click(387, 205);
        run.WaitFor("Battle: replay of ", TimeSpan.FromSeconds(10));
        Thread.Sleep(300);
        Xdo.Click(1227, 645);
        run.WaitFor("Campaign: stage 101 won", TimeSpan.FromSeconds(10));
        Xdo.Click(667, 555);
        Thread.Sleep(500);
        Xdo.Click(387, 277);
        var (start, opening) = run.WaitFor("Battle: replay of ", TimeSpan.FromSeconds(10), 2);
        if (!opening.EndsWith(" 5 against 5", StringComparison.Ordinal)) throw new InvalidOperationException("not a battle of ten: " + opening);
        if (shotFolder is not null)
        {
            Thread.Sleep(4000);
            Xdo.Key("F12");
        }
        var (end, line) = run.WaitFor("Battle: replay ended after ", TimeSpan.FromMinutes(5));
        run.WaitFor("Campaign: stage " + Stage, TimeSpan.FromSeconds(10));
        if (shotFolder is not null)
        {
            Thread.Sleep(1000);
            Xdo.Key("F12"); // the outcome over the stage list
        }
        return (start, end, line);
    }
}

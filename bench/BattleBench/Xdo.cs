/*
 * Drives the pointer and keyboard by starting one xdotool process per action and waiting for it to
 * end. The pauses between actions give the window under test time to take in each event before the
 * next arrives.
 */
using System.Diagnostics;

namespace BattleBench;

/// <summary>The display's pointer and keyboard through xdotool, as a player's hand.</summary>
internal static class Xdo
{
    public static void Click(int x, int y)
    {
        Run("mousemove", $"{x}", $"{y}");
        Thread.Sleep(200);
        Run("click", "1");
        Thread.Sleep(300);
    }

    public static void Drag(int fromX, int fromY, int toX, int toY, int steps = 12)
    {
        Run("mousemove", $"{fromX}", $"{fromY}");
        Thread.Sleep(200);
        Run("mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(40);
            // Multiplying before dividing keeps whole-number steps accurate: from 0 to 100 in 12
            // steps the first lands on 8 and the last exactly on 100.
            Run("mousemove", $"{fromX + (toX - fromX) * i / steps}", $"{fromY + (toY - fromY) * i / steps}");
        }
        Thread.Sleep(100);
        Run("mouseup", "1");
    }

    public static void Type(string text) => Run("type", "--delay", "60", text);

    public static void Key(string key)
    {
        Run("key", key);
        Thread.Sleep(150);
    }

    private static void Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        // Read to the end before waiting, since a full pipe would block xdotool and the wait would
        // never return.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {error}");
    }
}

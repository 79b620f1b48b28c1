using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The real pointer and keyboard of the display, driven through xdotool.</summary>
internal static class Pointer
{
    public static bool Available => File.Exists("/usr/bin/xdotool");

    public static void Click(int x, int y, int holdMs = 120)
    {
        XDo("mousemove", $"{x}", $"{y}");
        Thread.Sleep(200);
        XDo("mousedown", "1");
        Thread.Sleep(holdMs);
        XDo("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>Presses, moves in <paramref name="steps"/> steps and releases.</summary>
    public static void Drag(int x, int fromY, int toY, int steps) => Drag(x, fromY, x, toY, steps);

    /// <summary>Presses at one point, moves to another in <paramref name="steps"/> steps and releases.</summary>
    public static void Drag(int fromX, int fromY, int toX, int toY, int steps)
    {
        XDo("mousemove", $"{fromX}", $"{fromY}");
        Thread.Sleep(200);
        XDo("mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(40);
            XDo("mousemove", $"{fromX + (toX - fromX) * i / steps}", $"{fromY + (toY - fromY) * i / steps}");
        }
        Thread.Sleep(100);
        XDo("mouseup", "1");
    }

    public static void Type(string text) => XDo("type", "--delay", "60", text);

    /// <summary>Holds <paramref name="key"/> for a few frames: a press and release inside one frame is never seen.</summary>
    public static void Press(string key)
    {
        XDo("keydown", key);
        Thread.Sleep(150);
        XDo("keyup", key);
    }

    public static void Move(int x, int y) => XDo("mousemove", $"{x}", $"{y}");

    private static void XDo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}

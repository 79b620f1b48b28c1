using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The real pointer and keyboard of the display, driven through xdotool.</summary>
internal static class Pointer
{
    public static bool Available => File.Exists("/usr/bin/xdotool");

    /// <summary>The display to drive; none: the one the tests run on.</summary>
    public static string? Display { get; set; }

    /// <summary>Drives <paramref name="display"/> until the returned scope ends, then the display driven before.</summary>
    public static IDisposable On(string? display)
    {
        var before = Display;
        Display = display;
        return new Scope(() => Display = before);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    /// <summary>An instant click: press and release reach the window between two of its frames.</summary>
    public static void Click(int x, int y)
    {
        XDo("mousemove", $"{x}", $"{y}");
        Thread.Sleep(200);
        XDo("click", "1");
        Thread.Sleep(300);
    }

    /// <summary>Instant clicks one after another, as fast as xdotool sends them.</summary>
    public static void Clicks(int x, int y, int count)
    {
        XDo("mousemove", $"{x}", $"{y}");
        Thread.Sleep(200);
        XDo("click", "--repeat", $"{count}", "--delay", "30", "1");
        Thread.Sleep(300);
    }

    /// <summary>Wheel steps: up when <paramref name="steps"/> is positive.</summary>
    public static void Wheel(int x, int y, int steps)
    {
        XDo("mousemove", $"{x}", $"{y}");
        Thread.Sleep(200);
        XDo("click", "--repeat", $"{Math.Abs(steps)}", "--delay", "40", steps > 0 ? "4" : "5");
        Thread.Sleep(300);
    }

    /// <summary>Presses at a point, keeps the button down for <paramref name="time"/> and releases.</summary>
    public static void Hold(int x, int y, TimeSpan time)
    {
        XDo("mousemove", $"{x}", $"{y}");
        Thread.Sleep(200);
        XDo("mousedown", "1");
        Thread.Sleep(time);
        XDo("mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>Presses, moves in <paramref name="steps"/> steps and releases.</summary>
    public static void Drag(int x, int fromY, int toY, int steps) => Drag(x, fromY, x, toY, steps);

    /// <summary>Presses at one point, moves to another in <paramref name="steps"/> steps and releases.</summary>
    public static void Drag(int fromX, int fromY, int toX, int toY, int steps) => DragAlong(steps, (fromX, fromY), (toX, toY));

    /// <summary>Presses at the first point, moves through the others in straight legs of <paramref name="steps"/> steps each and releases.</summary>
    public static void DragAlong(int steps, params (int X, int Y)[] points)
    {
        XDo("mousemove", $"{points[0].X}", $"{points[0].Y}");
        Thread.Sleep(200);
        XDo("mousedown", "1");
        for (var leg = 1; leg < points.Length; leg++)
        {
            var (fromX, fromY) = points[leg - 1];
            var (toX, toY) = points[leg];
            for (var i = 1; i <= steps; i++)
            {
                Thread.Sleep(40);
                XDo("mousemove", $"{fromX + (toX - fromX) * i / steps}", $"{fromY + (toY - fromY) * i / steps}");
            }
        }
        Thread.Sleep(100);
        XDo("mouseup", "1");
    }

    public static void Type(string text) => XDo("type", "--delay", "60", text);

    /// <summary>An instant key tap (or chord such as "ctrl+v", "shift+Tab", "alt+Return").</summary>
    public static void Press(string key)
    {
        XDo("key", key);
        Thread.Sleep(150);
    }

    public static void Move(int x, int y) => XDo("mousemove", $"{x}", $"{y}");

    /// <summary>The id of the client's window ("Game"), once it has one.</summary>
    public static string GameWindow(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var (code, found) = Run("search", "--name", "^Game$");
            if (code == 0 && found.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var id, ..]) return id;
            Assert.True(clock.Elapsed < limit, "the client's window did not appear");
            Thread.Sleep(300);
        }
    }

    /// <summary>Moves a window's top-left corner to the screen's, so window pixels are screen pixels.</summary>
    public static void MoveWindowHome(string window) => XDo("windowmove", window, "0", "0");

    /// <summary>Resizes a window as a drag of its edge would.</summary>
    public static void ResizeWindow(string window, int width, int height) => XDo("windowsize", window, $"{width}", $"{height}");

    private static void XDo(params string[] args)
    {
        var (code, error) = Run(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {error}");
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Display is not null) info.Environment["DISPLAY"] = Display;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, p.ExitCode == 0 ? output : error);
    }
}

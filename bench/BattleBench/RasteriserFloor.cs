using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BattleBench;

/// <summary>
/// What the display's GL costs with nothing of ours in it, unpaced at the client's size: a frame that only clears,
/// and one that also covers the window once with a textured quad (a full-screen background).
/// </summary>
internal static class RasteriserFloor
{
    private const int Warm = 60, Frames = 300;

    public static string Measure(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "floor");
        var image = Raylib.GenImageGradientLinear(width, height, 0, Color.DarkBlue, Color.Gold);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        try
        {
            var clear = Time(() => { });
            var covered = Time(() => Raylib.DrawTexture(texture, 0, 0, Color.White));
            var twice = Time(() =>
            {
                Raylib.DrawTexture(texture, 0, 0, Color.White);
                Raylib.DrawTexture(texture, 0, 0, new Color(255, 255, 255, 128));
            });
            return string.Format(CultureInfo.InvariantCulture,
                "GL floor at {0}x{1} (unpaced, median of {2} frames): clear and swap {3:0.00} ms; plus one full-screen picture {4:0.00} ms; plus a second, blended {5:0.00} ms",
                width, height, Frames, clear, covered, twice);
        }
        finally
        {
            Raylib.UnloadTexture(texture);
            Raylib.CloseWindow();
        }
    }

    private static double Time(Action draw)
    {
        var times = new double[Frames];
        for (var i = -Warm; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndDrawing();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Frames / 2];
    }
}

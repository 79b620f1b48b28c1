using Raylib_cs;

namespace DrawBench;

/// <summary>A raylib window that only clears itself: what the window, the GL driver and the runtime cost alone.</summary>
internal static class BareWindow
{
    public static void Run(bool msaa)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1334, 750, "DrawBench");
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < 300; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        Console.WriteLine("bare window " + PeakResident());
        Raylib.CloseWindow();
    }

    /// <summary>The process's peak and current resident set from /proc/self/status.</summary>
    public static string PeakResident() => string.Join(", ", File.ReadLines("/proc/self/status")
        .Where(l => l.StartsWith("VmHWM", StringComparison.Ordinal) || l.StartsWith("VmRSS", StringComparison.Ordinal))
        .Select(l => string.Join(' ', l.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries))));
}

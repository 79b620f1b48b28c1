using Raylib_cs;

namespace MemoryBench;

/// <summary>A raylib window that only clears itself: what the window, the GL driver and the runtime cost alone.</summary>
internal static class BareWindow
{
    public static void Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1334, 750, "MemoryBench");
        Raylib.SetTargetFPS(60);
        for (var i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        Console.WriteLine(Resident.Read(Environment.ProcessId));
        Raylib.CloseWindow();
    }
}

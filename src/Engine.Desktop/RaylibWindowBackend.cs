using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A resizable desktop window through raylib; paced by raylib to the target frame rate.</summary>
public sealed class RaylibWindowBackend : IWindowBackend
{
    private static readonly (KeyboardKey Raw, Key Key)[] mKeys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F1, Key.F1), (KeyboardKey.F12, Key.F12),
    ];

    private readonly RaylibRenderDevice mDevice = new();

    /// <param name="multisample">Asks for 4x multisampling, which smooths the edges of geometry (not of texture art).</param>
    public RaylibWindowBackend(int width, int height, string title, int targetFps, bool multisample)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
    }

    public IRenderDevice Device => mDevice;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool HasFocus => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool CanSaveScreenshots => true;
    public Action<string>? Clipboard => text => Raylib.SetClipboardText(text);
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool PacesItself => true;

    public void PollInput(PointerAndKeys input)
    {
        var p = Raylib.GetMousePosition();
        input.SetPointer(new Vector2(p.X, Height - p.Y));
        input.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.AddScroll(Raylib.GetMouseWheelMove());
        foreach (var (raw, key) in mKeys)
        {
            if (Raylib.IsKeyPressed(raw) || Raylib.IsKeyPressedRepeat(raw)) { input.SetKey(key, false); input.SetKey(key, true); }
            else input.SetKey(key, Raylib.IsKeyDown(raw));
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            foreach (var ch in char.ConvertFromUtf32(c)) input.AddTyped(ch);
        }
    }

    public unsafe void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void Present() => Raylib.EndDrawing();

    public void Dispose()
    {
        mDevice.UnloadAll();
        Raylib.CloseWindow();
    }
}

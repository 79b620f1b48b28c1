using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Where a window sits and how large it is, in screen pixels.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height);

/// <summary>A resizable desktop window through raylib; paced by raylib to the target frame rate.</summary>
public sealed class RaylibWindowBackend : IWindowBackend
{
    private static readonly MouseButton[] mButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly RaylibRenderDevice mDevice = new();
    private readonly HashSet<KeyboardKey> mKeysHeld = new();
    private readonly List<Key> mTapped = new();
    private readonly List<KeyboardKey> mReleased = new();
    private readonly bool[] mButtonsHeld = new bool[3];
    private readonly X11RawButtons? mRawButtons;
    private readonly List<(int Button, bool Down)> mRawLastPoll = new();
    private readonly List<(int Button, bool Down)> mRawThisPoll = new();
    private WindowBounds mWindowed;

    /// <param name="multisample">Asks for 4x multisampling, which smooths the edges of geometry (not of texture art).</param>
    /// <param name="position">Top-left corner on the desktop; none lets the system place it.</param>
    /// <param name="minimum">The smallest size the user may shrink it to.</param>
    public RaylibWindowBackend(int width, int height, string title, int targetFps, bool multisample, (int X, int Y)? position = null, (int Width, int Height)? minimum = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        if (minimum is { } min) Raylib.SetWindowMinSize(min.Width, min.Height);
        if (position is { } pos && IsOnAMonitor(pos.X, pos.Y)) Raylib.SetWindowPosition(pos.X, pos.Y);
        mWindowed = CurrentBounds();
        mRawButtons = X11RawButtons.TryOpen();
    }

    public IRenderDevice Device => mDevice;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool HasFocus => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool CanSaveScreenshots => true;
    public Action<string>? Clipboard => text => Raylib.SetClipboardText(text);
    public Func<string>? ClipboardReader => () => Raylib.GetClipboardText_() ?? "";
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool PacesItself => true;
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's place and size when not covering the monitor: what to restore on the next start.</summary>
    public WindowBounds WindowedBounds => IsFullscreen ? mWindowed : CurrentBounds();

    public void ToggleFullscreen()
    {
        if (!IsFullscreen) mWindowed = CurrentBounds();
        // borderless over the monitor: no video-mode switch, and the desktop stays as it was
        Raylib.ToggleBorderlessWindowed();
    }

    public void PollInput(PointerAndKeys input)
    {
        var p = Raylib.GetMousePosition();
        input.SetPointer(new Vector2(p.X, Height - p.Y));
        PollButtons(input);
        input.AddScroll(Raylib.GetMouseWheelMove());
        PollKeys(input);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            foreach (var ch in char.ConvertFromUtf32(c)) input.AddTyped(ch);
        }
    }

    /// <summary>
    /// With raw X input every press and release goes in, in order, one frame late: by then the window has seen the
    /// pointer move that came before it. Without it, the state raylib saw at the end of the frame.
    /// </summary>
    private void PollButtons(PointerAndKeys input)
    {
        if (mRawButtons is null)
        {
            for (var b = 0; b < mButtons.Length; b++) SetButton(input, b, Raylib.IsMouseButtonDown(mButtons[b]));
            return;
        }
        foreach (var (button, down) in mRawLastPoll) SetButton(input, button, down);
        mRawLastPoll.Clear();
        mRawThisPoll.Clear();
        var onWindow = Raylib.IsCursorOnScreen();
        mRawButtons.Drain((xButton, down) =>
        {
            // X numbers buttons left 1, middle 2, right 3; 4 and up are wheel steps, which raylib reports
            var button = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            // a press elsewhere on the desktop is not ours; a release always is, so a drag that left the window ends
            if (button >= 0 && (!down || onWindow)) mRawThisPoll.Add((button, down));
        });
        mRawLastPoll.AddRange(mRawThisPoll);
    }

    private void SetButton(PointerAndKeys input, int button, bool down)
    {
        if (mButtonsHeld[button] == down) return;
        mButtonsHeld[button] = down;
        input.SetButton(button, down);
    }

    /// <summary>
    /// Every press of raylib's queue in order, then the releases of keys held before, then the releases of the keys
    /// that were already up again (taps). raylib tells presses in order but not when a key came up, so a modifier and
    /// its key are taken as a chord: a modifier released in the same poll counts as held while its key went down.
    /// </summary>
    private void PollKeys(PointerAndKeys input)
    {
        mTapped.Clear();
        mReleased.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var raw = (KeyboardKey)code;
            if (!RaylibKeys.TryGet(raw, out var key)) continue;
            // pressed again within the poll: it came up in between
            if (mTapped.Remove(key) || mKeysHeld.Remove(raw)) input.SetKey(key, false);
            input.SetKey(key, true);
            if (Raylib.IsKeyDown(raw)) mKeysHeld.Add(raw);
            else mTapped.Add(key);
        }
        foreach (var raw in mKeysHeld)
        {
            if (!Raylib.IsKeyDown(raw)) mReleased.Add(raw);
        }
        foreach (var raw in mReleased)
        {
            mKeysHeld.Remove(raw);
            if (RaylibKeys.TryGet(raw, out var key)) input.SetKey(key, false);
        }
        foreach (var key in mTapped) input.SetKey(key, false);
        foreach (var raw in mKeysHeld)
        {
            if (Raylib.IsKeyPressedRepeat(raw) && RaylibKeys.TryGet(raw, out var key)) input.RepeatKey(key);
        }
    }

    /// <summary>Whether a window corner there would show: a monitor that was unplugged since takes its place with it.</summary>
    private static bool IsOnAMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            if (x >= origin.X && y >= origin.Y && x < origin.X + Raylib.GetMonitorWidth(m) - 40 && y < origin.Y + Raylib.GetMonitorHeight(m) - 40) return true;
        }
        return false;
    }

    private static WindowBounds CurrentBounds()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowBounds((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
        mRawButtons?.Dispose();
        mDevice.UnloadAll();
        Raylib.CloseWindow();
    }
}

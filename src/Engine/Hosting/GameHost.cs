using System.Diagnostics;
using Engine.Input;
using Engine.Scene;

namespace Engine.Hosting;

public sealed record HostOptions
{
    /// <summary>Frames a second a loop that does not pace itself waits for; 0 runs unpaced.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Stop after this many frames; none runs until the window closes.</summary>
    public int? FrameLimit { get; init; }
    /// <summary>PNG of the last frame, written when the run ends through the frame limit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>When false, a self-paced loop runs as fast as it can with a fixed frame delta.</summary>
    public bool RealTime { get; init; } = true;
    /// <summary>Folder for the screenshots taken with F12; none turns the key off.</summary>
    public string? ScreenshotFolder { get; init; }
    /// <summary>Called after each frame was presented (for frame logs).</summary>
    public Action? FramePresented { get; init; }
}

/// <summary>
/// Drives a world from a backend: input, focus changes, pause while minimised, one world frame, screenshot, present,
/// pacing.
/// Closing the window or asking the world to quit runs the quit hooks once.
/// </summary>
public sealed class GameHost(World world, IWindowBackend backend, HostOptions options)
{
    private bool mHadFocus = true;
    private bool mWasMinimized;

    public int FramesRun { get; private set; }

    /// <summary>How long the last frame's present took: the swap (where a software rasteriser finishes drawing) and any pacing wait.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    public void Run()
    {
        world.Services.CanCaptureScreen = backend.CanSaveScreenshots;
        world.Services.Clipboard = backend.Clipboard;
        world.Services.ClipboardReader = backend.ClipboardReader;
        // a fixed-delta loop still steps 60 frames a second of game time when unpaced
        var frameSeconds = 1.0 / (options.TargetFps > 0 ? options.TargetFps : 60);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!backend.CloseRequested && !world.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var delta = options.RealTime ? now - last : frameSeconds;
            last = now;

            RunOneFrame((float)delta);

            if (options.FrameLimit is { } limit && FramesRun >= limit) break;
            if (!backend.PacesItself && options.RealTime && options.TargetFps > 0) WaitUntil(clock, now + frameSeconds);
        }
        world.BroadcastQuit();
    }

    private void RunOneFrame(float delta)
    {
        backend.PollInput(world.Input);
        world.Input.BeginFrame();
        if (backend.Width > 0 && backend.Height > 0) world.Screen.SetSize(backend.Width, backend.Height);
        if (backend.HasFocus != mHadFocus)
        {
            mHadFocus = backend.HasFocus;
            world.BroadcastFocus(mHadFocus);
        }
        if (backend.IsMinimized != mWasMinimized)
        {
            mWasMinimized = backend.IsMinimized;
            world.BroadcastPause(mWasMinimized);
        }
        if (IsFullscreenToggle(world.Input))
        {
            backend.ToggleFullscreen();
            Console.WriteLine("Fullscreen: " + (backend.IsFullscreen ? "on" : "off"));
        }
        if (world.Input.GetKeyDown(Key.F12) && options.ScreenshotFolder is { } folder) world.Services.RequestScreenshot(NextScreenshotPath(folder));
        world.Frame(delta);
        FramesRun++;
        while (world.Services.TryTakeScreenshotRequest(out var shot)) SaveScreenshot(shot);
        if (options.ScreenshotPath is { } path && options.FrameLimit is { } limit && FramesRun >= limit)
            backend.SaveScreenshot(path);
        var presentStart = Stopwatch.GetTimestamp();
        backend.Present();
        LastPresentTime = Stopwatch.GetElapsedTime(presentStart);
        options.FramePresented?.Invoke();
    }

    /// <summary>F11, or Alt with either Enter, as desktop games have it.</summary>
    private static bool IsFullscreenToggle(PointerAndKeys input) =>
        input.GetKeyDown(Key.F11) || (input.IsAltHeld && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)));

    /// <summary>"shot-N.png" in <paramref name="folder"/> with the next free N.</summary>
    private static string NextScreenshotPath(string folder)
    {
        var n = 1;
        while (File.Exists(Path.Combine(folder, $"shot-{n}.png"))) n++;
        return Path.Combine(folder, $"shot-{n}.png");
    }

    /// <summary>Saves the frame just drawn and says where; a failure is reported, never thrown.</summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            backend.SaveScreenshot(path);
            Console.WriteLine("Screenshot: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            world.ErrorLog("Screenshot " + path + " failed: " + e.Message);
        }
    }

    private static void WaitUntil(Stopwatch clock, double target)
    {
        var remaining = target - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (clock.Elapsed.TotalSeconds < target) Thread.SpinWait(50);
    }
}

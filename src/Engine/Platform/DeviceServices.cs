namespace Engine.Platform;

/// <summary>
/// What the device offers besides drawing and input: screenshots (taken by the host once the frame is drawn), the
/// clipboard and vibration. The host plugs in what its backend has; without it the requests report false.
/// Main thread only.
/// </summary>
public sealed class DeviceServices
{
    private readonly Queue<string> mScreenshots = new();

    /// <summary>Puts text on the system clipboard; none when the backend has no clipboard.</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>Reads the system clipboard's text; none when the backend has no clipboard.</summary>
    public Func<string>? ClipboardReader { get; set; }

    /// <summary>A short vibration; none when the device cannot vibrate.</summary>
    public Action? Vibrator { get; set; }

    /// <summary>Whether a host that can save frames is running.</summary>
    public bool CanCaptureScreen { get; set; }

    /// <summary>Asks for the frame being drawn to be saved as a PNG at <paramref name="path"/>; false when nothing can save it.</summary>
    public bool RequestScreenshot(string path)
    {
        if (!CanCaptureScreen) return false;
        mScreenshots.Enqueue(path);
        return true;
    }

    /// <summary>The next screenshot asked for, for the host to save after drawing.</summary>
    public bool TryTakeScreenshotRequest(out string path) => mScreenshots.TryDequeue(out path!);

    public bool SetClipboardText(string text)
    {
        if (Clipboard is null) return false;
        Clipboard(text);
        return true;
    }

    /// <summary>The clipboard's text; empty when there is none or no clipboard.</summary>
    public string GetClipboardText() => ClipboardReader?.Invoke() ?? "";

    public bool Vibrate()
    {
        if (Vibrator is null) return false;
        Vibrator();
        return true;
    }
}

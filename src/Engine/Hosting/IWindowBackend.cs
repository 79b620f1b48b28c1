using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>A window (or its absence): where frames are drawn and input comes from.</summary>
public interface IWindowBackend : IDisposable
{
    IRenderDevice Device { get; }
    int Width { get; }
    int Height { get; }
    bool HasFocus { get; }
    /// <summary>Whether the window is minimised: the application counts as paused meanwhile.</summary>
    bool IsMinimized { get; }
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }
    /// <summary>Whether <see cref="Present"/> already waits for the next frame slot.</summary>
    bool PacesItself { get; }
    /// <summary>Copies this frame's input into <paramref name="input"/>.</summary>
    void PollInput(PointerAndKeys input);
    /// <summary>Writes the frame just drawn as a PNG; call before <see cref="Present"/>.</summary>
    void SaveScreenshot(string path);
    /// <summary>Whether <see cref="SaveScreenshot"/> has pixels to save.</summary>
    bool CanSaveScreenshots { get; }
    /// <summary>Puts text on the system clipboard; none when there is no clipboard.</summary>
    Action<string>? Clipboard { get; }
    /// <summary>Reads the system clipboard's text; none when there is no clipboard.</summary>
    Func<string>? ClipboardReader { get; }
    /// <summary>Whether the window covers its monitor.</summary>
    bool IsFullscreen { get; }
    /// <summary>Switches between covering the monitor and the window it was; a backend without a window ignores it.</summary>
    void ToggleFullscreen();
    void Present();
}

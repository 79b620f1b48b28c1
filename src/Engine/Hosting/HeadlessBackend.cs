using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>Runs the same frame loop with no window; input comes only from what tests inject.</summary>
public sealed class HeadlessBackend(int width, int height) : IWindowBackend
{
    public IRenderDevice Device { get; } = new HeadlessRenderDevice();
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool HasFocus => true;
    /// <summary>Set by tests to stand for a minimised window.</summary>
    public bool IsMinimized { get; set; }
    public bool CloseRequested { get; set; }
    public bool PacesItself => false;

    public void PollInput(PointerAndKeys input) { }

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("A headless run has no pixels to save; run with a window for screenshots.");

    public bool CanSaveScreenshots => false;

    public Action<string>? Clipboard => null;

    public Func<string>? ClipboardReader => null;

    public bool IsFullscreen => false;

    public void ToggleFullscreen() { }

    public void Present() { }

    public void Dispose() { }
}

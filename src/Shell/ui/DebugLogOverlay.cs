/*
 * Redraws a cached copy of the debug log on each render, taking a new snapshot only when the log's
 * version differs from the last one seen.
 */
using Engine.Rendering;
using Shell.Util;

namespace Shell.Ui;

/// <summary>Draws the newest debug log lines over the screen, bottom-left, when there are any.</summary>
public sealed class DebugLogOverlay : IFrameRenderer
{
    private const int LineCount = 12;
    private const int FontSize = 16;
    private string[] mLines = [];
    private int mSeenVersion = -1;

    public bool Visible { get; set; } = true;

    public void Render(IRenderDevice device)
    {
        if (!Visible) return;
        // Read before the snapshot, so a version change between the two triggers another refresh
        // next time.
        var version = DebugLog.Version;
        if (version != mSeenVersion)
        {
            mLines = DebugLog.Snapshot(LineCount);
            mSeenVersion = version;
        }
        var y = 8;
        foreach (var line in mLines)
        {
            // Shadow first, so the light text covers it.
            device.DrawDebugText(line, 9, y + 1, FontSize, new Color32(0, 0, 0, 160));
            device.DrawDebugText(line, 8, y, FontSize, new Color32(230, 230, 210));
            // Lines land at y 8, 28, 48 and so on.
            y += FontSize + 4;
        }
    }
}

using Engine.Scene;
using Shell.Ui;
using Widgets;

namespace Desktop.DevTools;

/// <summary>
/// The development tools of one client run: what outlives the start scene's reloads (errors shown, the console's
/// history and filter, the profiler's samples, which overlays are open). The overlays themselves are rebuilt under
/// every new UI root. Main thread only, except <see cref="ReportError"/>.
/// </summary>
public sealed class DevSession
{
    public const int ErrorLines = 16;
    private readonly object mLock = new();
    private string[] mError = [];
    private int mErrorVersion;

    public FrameSamples Samples { get; } = new();
    public List<string> History { get; } = new();
    public bool ConsoleOpen { get; set; }
    public bool ProfilerOpen { get; set; }
    public string LogFilter { get; set; } = "";

    /// <summary>The newest error's lines (message, then traceback), for the window.</summary>
    public (string[] Lines, int Version) Error
    {
        get { lock (mLock) return (mError, mErrorVersion); }
    }

    /// <summary>Shows an error in the window (a script error with its traceback, a failed live build).</summary>
    public void ReportError(string text)
    {
        // the script traceback, not the managed frames under it
        var lines = text.Replace("\t", "  ").Split('\n').Where(l => l.Length > 0 && !l.StartsWith("   at ", StringComparison.Ordinal)).Take(ErrorLines).ToArray();
        lock (mLock)
        {
            mError = lines;
            mErrorVersion++;
        }
    }

    public void ClearError() => ReportError("");

    /// <summary>The overlays under <paramref name="root"/>, and the sampler and live reload on the first call.</summary>
    public void AddTo(World world, UiRoot root, bool watch)
    {
        if (!mStarted)
        {
            mStarted = true;
            var kept = new SceneObject(world, "Dev Tools");
            world.KeepAcrossLoads(kept);
            kept.AddComponent<FrameSampler>().Session = this;
            if (watch) kept.AddComponent<LiveReload>().Session = this;
        }
        UiFactory.AddChild(root.Transform, ErrorsName).AddComponent<ScriptErrorPanel>().Session = this;
        UiFactory.AddChild(root.Transform, ConsoleName).AddComponent<DevConsolePanel>().Session = this;
        UiFactory.AddChild(root.Transform, ProfilerName).AddComponent<FrameProfilerPanel>().Session = this;
        UiFactory.AddChild(root.Transform, LayoutReportName).AddComponent<LayoutReport>().Skipped = mOverlays;
    }

    private const string ErrorsName = "Script Errors", ConsoleName = "Dev Console", ProfilerName = "Frame Profiler", LayoutReportName = "Layout Report";
    private static readonly HashSet<string> mOverlays = [ErrorsName, ConsoleName, ProfilerName, LayoutReportName];
    private bool mStarted;
}

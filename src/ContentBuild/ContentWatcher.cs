using System.Diagnostics;
using System.Globalization;
using Shell.Resources;

namespace ContentBuild;

/// <summary>
/// Rebuilds the content whenever a file under the content folder is saved, publishing each good build as a new
/// resource version (so a running client's ordinary update check takes it in) and every attempt's outcome as
/// <see cref="LiveBuildStatus"/> (version 0 at the start: nothing new yet). A build with problems publishes nothing: clients keep the previous version.
/// </summary>
public sealed class ContentWatcher(BuildOptions options)
{
    // editors save in bursts (temporary file, rename, attributes): one build per burst
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(40);
    private readonly object mLock = new();
    private DateTime mLastChange = DateTime.MaxValue;

    private string VersionFile => Path.Combine(options.OutputFolder, ".cache", "live-version");
    private string StatusFile => Path.Combine(options.OutputFolder, "publish", LiveBuildStatus.RelativePath);

    /// <summary>Watches until <paramref name="stop"/> is cancelled.</summary>
    public void Run(CancellationToken stop)
    {
        using var watcher = new FileSystemWatcher(options.ContentFolder) { IncludeSubdirectories = true };
        watcher.Changed += OnChange;
        watcher.Created += OnChange;
        watcher.Deleted += OnChange;
        watcher.Renamed += OnChange;
        watcher.EnableRaisingEvents = true;
        Warm();
        // attempts go on from an earlier session's, so a client never takes a new attempt for one it has seen
        var attempt = File.Exists(StatusFile) && LiveBuildStatus.Parse(File.ReadAllText(StatusFile)) is { } earlier ? earlier.Attempt : 0;
        Publish(new LiveBuildStatus(++attempt, 0, []));
        options.Progress($"watching {Path.GetFullPath(options.ContentFolder)}");
        while (!stop.IsCancellationRequested)
        {
            stop.WaitHandle.WaitOne(10);
            lock (mLock)
            {
                if (DateTime.UtcNow - mLastChange < Quiet || mLastChange == DateTime.MaxValue) continue;
                mLastChange = DateTime.MaxValue;
            }
            BuildOnce(++attempt);
        }
    }

    /// <summary>The run script's build again, quietly: the first real rebuild then runs on compiled code.</summary>
    private void Warm()
    {
        try
        {
            new ContentBuilder(options with { KeepPackage = true, Progress = _ => { } }).Build();
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            // the first save reports what is wrong
        }
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        if (SourceConverter.IsEditorLeftover(e.Name ?? "")) return;
        lock (mLock) mLastChange = DateTime.UtcNow;
    }

    /// <summary>One build as a new version; returns the status it published.</summary>
    public LiveBuildStatus BuildOnce(int attempt)
    {
        var clock = Stopwatch.StartNew();
        var version = NextVersion();
        LiveBuildStatus status;
        try
        {
            new ContentBuilder(options with { ResVersion = version, MainVersion = version, KeepPackage = true }).Build();
            File.WriteAllText(VersionFile, version.ToString(CultureInfo.InvariantCulture));
            status = new LiveBuildStatus(attempt, version, []);
            options.Progress($"published version {version} in {clock.ElapsedMilliseconds} ms");
        }
        catch (ContentException e)
        {
            status = new LiveBuildStatus(attempt, 0, e.Problems);
            options.Progress($"build failed ({e.Problems.Count} problem(s)); clients keep the previous version:");
            foreach (var p in e.Problems) options.Progress("  " + p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file still being written: the next save builds again
            status = new LiveBuildStatus(attempt, 0, [e.Message]);
            options.Progress("build failed: " + e.Message);
        }
        Publish(status);
        return status;
    }

    private void Publish(LiveBuildStatus status)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StatusFile)!);
        var temp = StatusFile + ".tmp";
        File.WriteAllText(temp, status.Format());
        File.Move(temp, StatusFile, overwrite: true);
    }

    /// <summary>One above both the last live version and build.json's, so a client never mistakes a build for one it has.</summary>
    private int NextVersion()
    {
        var last = File.Exists(VersionFile) && int.TryParse(File.ReadAllText(VersionFile).Trim(), CultureInfo.InvariantCulture, out var n) ? n : 0;
        var configured = BuildDescription.Load(Path.Combine(options.ContentFolder, "build.json"));
        return Math.Max(last, Math.Max(configured.ResVersion, configured.MainVersion)) + 1;
    }
}

using System.Diagnostics;
using System.Globalization;
using Shell.Resources;

namespace ContentBuild;

/// <summary>
/// Rebuilds the content whenever a file under the content folder is saved, publishing each good build as a new
/// resource version (so a running client's ordinary update check takes it in) and every attempt's outcome as
/// <see cref="LiveBuildStatus"/> (version 0 at the start: nothing new yet). A build with problems publishes nothing: clients keep the previous version.
/// A save that leaves every source as the last published build had it keeps that build's version.
/// </summary>
public sealed class ContentWatcher(BuildOptions options)
{
    // editors save in bursts (temporary file, rename, attributes): one build per burst
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(40);
    private readonly object mLock = new();
    private DateTime mLastChange = DateTime.MaxValue;
    // what the newest published build (or the run script's, at the start) was built from, and its version (0: the
    // run script's): a save that leaves every source as it was (a touch, a checkout, an unchanged save) is no new version
    private byte[]? mBuiltSources;
    private int mBuiltVersion;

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
            var sources = SourceDigest();
            new ContentBuilder(options with { KeepPackage = true, Progress = _ => { } }).Build();
            mBuiltSources = sources;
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
        var sources = SourceDigest();
        if (sources is not null && mBuiltSources is not null && sources.AsSpan().SequenceEqual(mBuiltSources))
        {
            // clients already run this: a new version would only restart them into the same thing
            options.Progress(mBuiltVersion == 0 ? "no source changed: nothing to publish" : $"no source changed: version {mBuiltVersion} stays");
            var same = new LiveBuildStatus(attempt, mBuiltVersion, []);
            Publish(same);
            return same;
        }
        var version = NextVersion();
        LiveBuildStatus status;
        try
        {
            new ContentBuilder(options with { ResVersion = version, MainVersion = version, KeepPackage = true }).Build();
            File.WriteAllText(VersionFile, version.ToString(CultureInfo.InvariantCulture));
            (mBuiltSources, mBuiltVersion) = (sources, version);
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

    /// <summary>A digest of every source file's path and bytes (editor leftovers aside); none while a file cannot be read.</summary>
    private byte[]? SourceDigest()
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(options.ContentFolder, "*", SearchOption.AllDirectories)
            .Where(f => !SourceConverter.IsEditorLeftover(f))
            .Select(f => Path.GetRelativePath(options.ContentFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        try
        {
            foreach (var file in files)
            {
                var bytes = File.ReadAllBytes(Path.Combine(options.ContentFolder, file));
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(file + "\0" + bytes.Length + "\0"));
                hash.AppendData(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return hash.GetHashAndReset();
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

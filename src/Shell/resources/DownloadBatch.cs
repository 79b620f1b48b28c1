using Shell.Core;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The downloads of one update: up to <see cref="Parallelism"/> files at a time, in list order. The next file is
/// started as soon as one ends, on the thread that reports it, so downloads do not wait for frames. After a
/// failure nothing new starts; the batch is finished once every started download has ended. Any thread.
/// </summary>
public sealed class DownloadBatch
{
    /// <summary>Deployment setting: how many files download at once (1 = one after another).</summary>
    public const string ParallelismSetting = "DownloadParallelism";

    public const int DefaultParallelism = 6;
    public const int MaxParallelism = 64;

    private readonly object mLock = new();
    private readonly IReadOnlyList<NeededFile> mFiles;
    private readonly Action<NeededFile> mBegin;
    private readonly Dictionary<string, NeededFile> mRunning = new(StringComparer.Ordinal);
    private int mNext;
    private NeededFile? mFailure;

    /// <param name="begin">Queues one download; its end must come back through <see cref="Ended"/>.</param>
    public DownloadBatch(IReadOnlyList<NeededFile> files, int parallelism, Action<NeededFile> begin)
    {
        mFiles = files;
        Parallelism = Math.Clamp(parallelism, 1, MaxParallelism);
        mBegin = begin;
    }

    public int Parallelism { get; }

    /// <summary>The first file that failed, if any.</summary>
    public NeededFile? Failure
    {
        get { lock (mLock) return mFailure; }
    }

    /// <summary>Every started download has ended, and either all files are done or one failed.</summary>
    public bool IsFinished
    {
        get { lock (mLock) return mRunning.Count == 0 && (mFailure is not null || mNext == mFiles.Count); }
    }

    public void Start() => StartMore();

    /// <summary>A download of the batch ended (<paramref name="ok"/> false: it failed); starts the next ones. Unknown files are ignored.</summary>
    public void Ended(string localFile, bool ok)
    {
        lock (mLock)
        {
            if (!mRunning.Remove(localFile, out var file)) return;
            if (!ok) mFailure ??= file;
        }
        StartMore();
    }

    private void StartMore()
    {
        while (true)
        {
            NeededFile file;
            lock (mLock)
            {
                if (mFailure is not null || mNext == mFiles.Count || mRunning.Count >= Parallelism) return;
                file = mFiles[mNext++];
                mRunning[file.LocalFile] = file;
            }
            // outside the lock: the worker takes its own
            mBegin(file);
        }
    }

    /// <summary>The configured parallelism; a missing setting gives the default, a bad one is logged and gives the default.</summary>
    public static int ConfiguredParallelism()
    {
        var text = DeploymentSettings.Current.GetOrDefault(ParallelismSetting);
        if (text is null) return DefaultParallelism;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxParallelism)
            return n;
        Logger.Log($"Deployment setting '{ParallelismSetting}' is '{text}', not a whole number from 1 to {MaxParallelism}; {DefaultParallelism} is used");
        return DefaultParallelism;
    }
}

using Shell.Core;
using System.Globalization;
using Engine.Assets;
using Engine.Scene;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The background worker: one thread that runs file jobs queued with <see cref="AddEvent"/> (download, unpack the
/// packaged resource package, copy a folder) and reports through <see cref="NotiData"/> notifications. Every job
/// ends in exactly one completion ("UpdateDownload" or "UpdateExtract") or one "UpdateFailed". Registered on the
/// application object as "ThreadManager".
/// </summary>
[ScriptBinding.ScriptExport]
public sealed class ThreadManager : Behaviour
{
    private static readonly object m_lockObject = new();
    private static readonly Queue<ThreadEvent> events = new();
    private static readonly HttpClient mHttp = new() { Timeout = Timeout.InfiniteTimeSpan };

    private Thread? thread;
    private ThreadSyncEvent? func;
    private ThreadSyncEvent? m_SyncEvent;
    private string currDownFile = "";
    private StreamingAssets? mPackaged;
    private CancellationTokenSource? mStop;

    /// <summary>How long a download may receive nothing before it is abandoned as failed.</summary>
    public TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Queues a job; <paramref name="func"/> becomes the receiver of all notifications. Any thread.</summary>
    public void AddEvent(ThreadEvent ev, ThreadSyncEvent func)
    {
        lock (m_lockObject)
        {
            this.func = func;
            events.Enqueue(ev);
        }
    }

    /// <summary>
    /// The scripts' form of <see cref="AddEvent(ThreadEvent, ThreadSyncEvent)"/>: the worker notifies on its own
    /// threads, so each notification reaches <paramref name="func"/> on the main thread, at the next delayed-call pass.
    /// </summary>
    [ScriptBinding.ScriptMember(Name = "AddEvent")]
    public void AddScriptEvent(ThreadEvent ev, Action<NotiData> func) =>
        AddEvent(ev, data => UpdateManager.GetInstance().DelayCallNextFrame(_ => func(data), null));

    protected override void OnCreate()
    {
        m_SyncEvent = OnSyncEvent;
        mPackaged = new StreamingAssets(SceneObject.World.App);
        mStop = new CancellationTokenSource();
        thread = new Thread(OnUpdate) { IsBackground = true, Name = "ThreadManager" };
    }

    protected override void OnStart() => thread?.Start(mStop!.Token);

    protected override void OnDestroy()
    {
        mStop?.Cancel();
        if (thread is { IsAlive: true } && thread != Thread.CurrentThread) thread.Join(TimeSpan.FromSeconds(5));
        thread = null;
    }

    private void OnSyncEvent(NotiData data)
    {
        ThreadSyncEvent? receiver;
        lock (m_lockObject) receiver = func;
        receiver?.Invoke(data);
    }

    private void Notify(string name, object? param, string? file = null) => m_SyncEvent?.Invoke(new NotiData(name, param) { evFile = file });

    private void OnUpdate(object? state)
    {
        var stop = (CancellationToken)state!;
        while (!stop.IsCancellationRequested)
        {
            var ran = false;
            lock (m_lockObject)
            {
                if (events.Count > 0)
                {
                    ran = true;
                    var ev = events.Dequeue();
                    try
                    {
                        Run(ev, stop);
                    }
                    catch (Exception e)
                    {
                        Console.Error.WriteLine(e.Message);
                        Notify(DownloadEventType.UPDATE_FAILED, Target(ev) + "|" + e.Message);
                    }
                }
            }
            // a queue with more jobs is drained without pauses: many small downloads are queued back to back
            if (!ran) Thread.Sleep(1);
        }
    }

    private static string Target(ThreadEvent ev) => ev.evParams.Count > 1 ? ev.evParams[1]?.ToString() ?? "" : "";

    private void Run(ThreadEvent ev, CancellationToken stop)
    {
        switch (ev.Key)
        {
            case DownloadEventType.UPDATE_DOWNLOAD: OnDownloadFile(ev.evParams, stop); break;
            case DownloadEventType.UPDATE_EXTRACT: OnExtractFile(ev.evParams); break;
            case DownloadEventType.UPDATE_STREAM: OnCopyFiles(ev.evParams); break;
        }
    }

    /// <summary>
    /// Starts a download and returns; arguments: URL, target file, optionally the listed MD5 the bytes must have
    /// and the most bytes the body may have (default <see cref="FileDownload.DefaultMaxBytes"/>). The transfer
    /// reports progress, then "UpdateDownload" with the target once the verified file is in place, or
    /// "UpdateFailed" when it fails, stalls, runs long or does not match. Every notification names the target
    /// in <see cref="NotiData.evFile"/>, so several downloads may run at once.
    /// </summary>
    private void OnDownloadFile(List<object> evParams, CancellationToken stop)
    {
        var url = evParams[0].ToString()!;
        currDownFile = evParams[1].ToString()!;
        var digest = evParams.Count > 2 ? evParams[2]?.ToString() : null;
        var maxBytes = evParams.Count > 3 && long.TryParse(evParams[3]?.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var cap)
            ? cap : FileDownload.DefaultMaxBytes;
        var file = currDownFile;
        var download = new FileDownload(mHttp, url, file, digest, maxBytes, StallTimeout);
        _ = Task.Run(async () =>
        {
            var failure = await download.RunAsync(
                (bytes, speed) => Notify(DownloadEventType.UPDATE_PROGRESS,
                    string.Format(CultureInfo.InvariantCulture, "{0}|({1} kb/s)", bytes, speed), file),
                stop).ConfigureAwait(false);
            if (failure is null) Notify(DownloadEventType.UPDATE_DOWNLOAD, file, file);
            else
            {
                Logger.Log("下载失败:" + url + " " + failure);
                Notify(DownloadEventType.UPDATE_FAILED, file + "|" + failure, file);
            }
        }, CancellationToken.None);
    }

    /// <summary>
    /// Unpacks the packaged resource package; arguments: the package's packaged path and the target folder.
    /// Partial files an interrupted unpack left are swept first; the package's list is put in place last.
    /// </summary>
    private void OnExtractFile(List<object> evParams)
    {
        Logger.Log("开始线程解压缩包");
        try
        {
            PartialFiles.Sweep(evParams[1].ToString()!, Zip.PartialSuffix);
            using (var stream = mPackaged!.Open(evParams[0].ToString()!))
            {
                Zip.UnZipDirectory2(stream, evParams[1].ToString()!, x => Notify(DownloadEventType.UPDATE_EXTRACT_PROGRESS, x), 2048);
            }
            Notify(DownloadEventType.UPDATE_EXTRACT, null);
        }
        catch (Exception e)
        {
            Logger.Log("线程解压失败:" + e.Message);
            Notify(DownloadEventType.UPDATE_FAILED, evParams[1] + "|" + e.Message);
        }
    }

    /// <summary>Copies every file under the source folder into the target folder; an empty source completes at once.</summary>
    private void OnCopyFiles(List<object> evParams)
    {
        var src = evParams[0].ToString()!;
        var dst = evParams[1].ToString()!;
        var files = Directory.GetFiles(src, "*", SearchOption.AllDirectories);
        Directory.CreateDirectory(dst);
        for (var i = 1; i <= files.Length; i++)
        {
            var target = Path.Combine(dst, Path.GetRelativePath(src, files[i - 1]));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(files[i - 1], target, overwrite: true);
            Notify(DownloadEventType.UPDATE_EXTRACT_PROGRESS, (float)i / files.Length);
        }
        Notify(DownloadEventType.UPDATE_EXTRACT, null);
    }
}

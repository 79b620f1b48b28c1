using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Platform;
using Engine.Routines;
using Shell.Core;
using Shell.Resources.Signing;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The start-up screen's controller. Its start-up steps (configuration, channel list, language choice) are in the
/// other part of this class; this part unpacks the packaged resources on the first start, compares the local tree
/// with the server's list, downloads what differs (several at once, verified against the list), records the
/// version and loads the bundle record. Labels, alerts, tracking and the script start go through <see cref="Host"/>.
/// Main thread, except <see cref="OnThreadCompleted"/>, whose writes are guarded by a lock.
/// </summary>
public partial class DownloadController : Controller
{
    private readonly object mFlowLock = new();
    private readonly List<string> downloadFiles = new();
    private readonly Dictionary<string, long> mInFlightBytes = new(StringComparer.Ordinal);
    private readonly System.Diagnostics.Stopwatch mDownloadClock = new();
    private DownloadBatch? mBatch;
    private int state;
    private float progress;
    private string downRate = "";
    private double curAllDownSize, curDownSize, curHasDownSize;
    private int curDownCount, downMaxCount;
    private bool mExtracting, mExtractFailed;

    protected bool mIsNewer = true;
    protected bool isUnzip;
    protected bool isHasUpdate;
    protected bool isFirstUpzipStart = true, isFirstUpzipEnd = true, isFirstUpdateStart = true, isFirstUpdateEnd = true;
    protected bool isFirstLoadingStart = true, isFirstLoadingEnd = true;
    protected ThreadManager? mThreadMgr;

    /// <summary>The update screen around this flow; logs until the screen sets its own.</summary>
    public IUpdateFlowHost Host { get; set; } = new LoggedUpdateFlowHost();

    /// <summary>The display state and values, read together.</summary>
    public UpdateView View
    {
        get { lock (mFlowLock) return new UpdateView(state, progress, downRate, curAllDownSize, curDownSize, curHasDownSize); }
    }

    public int DownloadedCount { get { lock (mFlowLock) return curDownCount; } }

    protected override void OnStart()
    {
        var prefs = SceneObject.World.Preferences;
        mIsNewer = prefs.GetInt(VersionKeys.IsNewer, Config.IsPlayFirst ? 1 : 0) == 1;
        prefs.SetInt(VersionKeys.IsCheckFullRes, Config.IsPlayFirst ? 1 : 0);
        prefs.Save();
        if (SceneObject.GetComponent<AudioSource>() is { } music) music.Enabled = Ui.AudioManager.GetInstance().IsMusic;
        mThreadMgr = ScriptManager.GetInstance().GetManager<ThreadManager>(ManagerName.Thread);
        var ownsScreen = Host is LoggedUpdateFlowHost && SceneObject.Transform.Find("ProgressBar/Bar") is not null;
        if (ownsScreen) Host = mScreen = new Ui.UpdateScreen(SceneObject, ScriptStart);
        StartRoutine(DisplayLoop());
        if (ownsScreen) BeginStartup();
    }

    /// <summary>Hands over to the resource update.</summary>
    public void StartExtractAndUpdate() => CheckExtractResource();

    private static bool IsTrackedTarget => Config.Target is PlatformTarget.IbexAndroid or PlatformTarget.WrenAndroid;

    /// <summary>Hands the state to the display each frame and starts the check once unpacking has finished.</summary>
    private IEnumerator DisplayLoop()
    {
        while (true)
        {
            if (View.State == 5)
            {
                lock (mFlowLock) if (progress > 1) progress = 0;
            }
            var view = View;
            Host.Refresh(view);
            if (view.State == 5)
            {
                // the endless sweep of the preparing state, one step per frame
                lock (mFlowLock) progress += 0.01f;
            }
            if (view.State == 2 && !File.Exists(Util.Util.DataPath + Zip.CompletionFile))
            {
                // a package that ended before its list did not unpack the tree
                Logger.Log("线程解压失败:the package holds no " + Zip.CompletionFile);
                lock (mFlowLock) state = 0;
                OnExtractFailed();
            }
            else if (view.State == 2)
            {
                lock (mFlowLock) state = 0;
                if (isFirstUpzipEnd && IsTrackedTarget)
                {
                    isFirstUpzipEnd = false;
                    Host.Track("8002,finish_obb_release");
                }
                StartRoutine(OnUpdateResource());
            }
            else if (Volatile.Read(ref mExtractFailed))
            {
                Volatile.Write(ref mExtractFailed, false);
                OnExtractFailed();
            }
            yield return null;
        }
    }

    /// <summary>1 Wi-Fi (local area), 2 carrier data, 3 none; prints the matching text.</summary>
    public int IsNetworkReachability()
    {
        var reach = SceneObject.World.App.Reachability switch
        {
            NetworkReachability.LocalArea => 1,
            NetworkReachability.Carrier => 2,
            _ => 3,
        };
        Console.WriteLine(Host.Text(reach));
        return reach;
    }

    private static string AnnouncementAddress => "http://" + Config.PreHost + "/api/loginmsg/allHotUpdate.php";

    /// <summary>
    /// First start (no tree yet): unpack the packaged resources; otherwise go straight to the check. The unpack
    /// puts "files.txt" in place last, so an interrupted one is started again here.
    /// </summary>
    public void CheckExtractResource()
    {
        if (Directory.Exists(Util.Util.DataPath) && Directory.Exists(Util.Util.DataPathAssetBundle) && File.Exists(Util.Util.DataPath + "files.txt"))
        {
            StartRoutine(OnUpdateResource());
            return;
        }
        Logger.Log("无文件开始解压到：" + AssetURI.localAssetPath);
        if (isFirstUpzipStart && IsTrackedTarget)
        {
            isFirstUpzipStart = false;
            Host.Track("8002,start_obb_release");
        }
        StartRoutine(OnExtractResource());
        Logger.Log("请求：" + AnnouncementAddress);
    }

    public IEnumerator OnExtractResource()
    {
        Logger.Log("开始解压缩包:" + AssetURI.localAssetPath);
        Host.SetTips(Host.Text(11));
        lock (mFlowLock)
        {
            progress = 0;
            state = 5;
        }
        if (!RequireWorker()) yield break;
        lock (mFlowLock) mExtracting = true;
        var job = new ThreadEvent { Key = DownloadEventType.UPDATE_EXTRACT };
        job.evParams.Add(AssetURI.GetOS() + ".vessk");
        job.evParams.Add(AssetURI.localAssetPath);
        mThreadMgr!.AddEvent(job, OnThreadCompleted);
        yield return new WaitSeconds(0.1f);
    }

    /// <summary>Alert text 20 with YES only; closing it unpacks again (nothing was marked unpacked).</summary>
    private void OnExtractFailed() => Host.ShowAlert(Host.Text(20), 1, _ => CheckExtractResource());

    private bool RequireWorker()
    {
        if (mThreadMgr is not null) return true;
        Logger.Log("No worker \"" + ManagerName.Thread + "\" is registered; the update cannot run");
        OnUpdateFailed();
        return false;
    }

    private string VersionKey => mIsNewer ? VersionKeys.MainResVersion : VersionKeys.ResVersion;

    private int ConfiguredVersion => mIsNewer ? Config.MainVersion : Config.ResVersion;

    /// <summary>True when the stored version of the current mode is unset or differs from the configured one.</summary>
    public bool IsUpdate()
    {
        var stored = SceneObject.World.Preferences.GetInt(VersionKey, 0);
        return stored <= 0 || stored != ConfiguredVersion;
    }

    /// <summary>Records the configured version of the current mode.</summary>
    public void SetUpdateCache()
    {
        var prefs = SceneObject.World.Preferences;
        prefs.SetInt(VersionKey, ConfiguredVersion);
        prefs.Save();
        if (isHasUpdate && isFirstUpdateEnd && IsTrackedTarget)
        {
            isFirstUpdateEnd = false;
            Host.Track("8002,finish_update");
        }
        if (isHasUpdate) Host.LaunchLogging(1005);
        TrackStartLoading();
        isHasUpdate = false;
    }

    private void TrackStartLoading()
    {
        if (!isFirstLoadingStart || !IsTrackedTarget) return;
        isFirstLoadingStart = false;
        Host.Track("8002,start_loading");
    }

    /// <summary>
    /// The check: fetch the list, compare it with the local tree (hashing off the main thread), then download what
    /// differs. A list that cannot be fetched or is not a well-formed list is a failed update: nothing recorded.
    /// </summary>
    public IEnumerator OnUpdateResource()
    {
        lock (mFlowLock) downloadFiles.Clear();
        if (!IsUpdate() || isUnzip)
        {
            StartRoutine(CheckAssetbundleRecord());
            TrackStartLoading();
            yield break;
        }
        Logger.Log("请求：" + AnnouncementAddress);
        Host.SetProgressLabel(Host.Text(12));
        var dataPath = Util.Util.DataPath;
        var abDataPath = Util.Util.DataPathAssetBundle;
        var url = AssetURI.GetResBundlePath(Config.XmlPath);
        var listUrl = AssetURI.GetUpdateFilePath(Config.XmlPath, ConfiguredVersion, mIsNewer);
        Logger.Log("加载远程MD5列表---->>>" + listUrl);
        var fetch = new RemoteFileList.Result();
        yield return RemoteFileList.Fetch(SceneObject.World.App, listUrl, dataPath, TimeSpan.FromSeconds(Config.Timeout), fetch);
        if (fetch.List is not { } list)
        {
            RemoteFileList.LogFailure(fetch);
            OnUpdateFailed();
            yield break;
        }
        var maxFileCount = list.LineCount;
        lock (mFlowLock)
        {
            state = 4;
            progress = 0;
            curAllDownSize = curDownSize = curHasDownSize = 0;
            curDownCount = 0;
        }
        var needFiles = new List<NeededFile>();
        yield return ResourceCheck.Compare(list, abDataPath, url, needFiles,
            done =>
            {
                lock (mFlowLock) progress = Math.Max(progress, (float)done / maxFileCount);
            },
            missing =>
            {
                Console.WriteLine("本地缺少文件：" + missing.Url);
                Console.WriteLine("文件大小：" + missing.SizeText);
                lock (mFlowLock) curAllDownSize += missing.SizeKiB;
            });

        if (needFiles.Count == 0)
        {
            StartRoutine(StartDownResources(needFiles));
            yield break;
        }
        isHasUpdate = true;
        Host.LaunchLogging(1003);
        if (isFirstUpdateStart && Config.Target == PlatformTarget.WrenAndroid) Host.Track("8002,need_update");
        switch (IsNetworkReachability())
        {
            case 1:
                BeginUpdate(needFiles);
                break;
            case 2:
                double all;
                lock (mFlowLock) all = curAllDownSize;
                Host.ShowAlert(Host.Text(13) + (all / 1024).ToString("0.00", CultureInfo.InvariantCulture) + "M[-]，\n" + Host.Text(15), 3, code =>
                {
                    if (code == 1) BeginUpdate(needFiles);
                    else Logger.Log("退出游戏！");
                });
                break;
            default:
                Host.ShowAlert(Host.Text(16), 1, _ => Logger.Log("退出游戏！"));
                break;
        }
    }

    private void BeginUpdate(List<NeededFile> needFiles)
    {
        StartRoutine(StartDownResources(needFiles));
        if (isFirstUpdateStart)
        {
            Host.LaunchLogging(1004);
            if (IsTrackedTarget)
            {
                isFirstUpdateStart = false;
                Host.Track("8002,start_update");
            }
        }
    }

    /// <summary>
    /// Downloads the needed files, <see cref="DownloadBatch.ConfiguredParallelism"/> at a time; any failed, stalled,
    /// oversized or mismatched download ends the update as failed, and the version is recorded only when all
    /// succeeded.
    /// </summary>
    public IEnumerator StartDownResources(List<NeededFile> needFiles)
    {
        downMaxCount = needFiles.Count;
        if (needFiles.Count > 0 && !RequireWorker()) yield break;
        var batch = new DownloadBatch(needFiles, DownloadBatch.ConfiguredParallelism(), f => BeginDownload(f.Url, f.LocalFile, f.Digest, f.MaxBytes));
        lock (mFlowLock)
        {
            mBatch = batch;
            mInFlightBytes.Clear();
            mDownloadClock.Restart();
        }
        var failed = false;
        yield return ResourceCheck.DownloadAll(batch, _ => failed = true);
        if (failed)
        {
            OnUpdateFailed();
            yield break;
        }
        Host.SetProgressLabel(Host.Text(17) + string.Format(CultureInfo.InvariantCulture, "({0}/{1})", downMaxCount, downMaxCount));
        SetUpdateCache();
        StartRoutine(CheckAssetbundleRecord());
    }

    /// <summary>
    /// Queues one download; the worker checks the bytes against <paramref name="digest"/> before they replace the
    /// file and refuses a body longer than <paramref name="maxBytes"/>.
    /// </summary>
    public void BeginDownload(string url, string file, string digest, long maxBytes = FileDownload.DefaultMaxBytes)
    {
        var job = new ThreadEvent { Key = DownloadEventType.UPDATE_DOWNLOAD };
        job.evParams.Add(url);
        job.evParams.Add(file);
        job.evParams.Add(digest);
        job.evParams.Add(maxBytes.ToString(CultureInfo.InvariantCulture));
        mThreadMgr!.AddEvent(job, OnThreadCompleted);
    }

    public bool IsDownOK(string file)
    {
        lock (mFlowLock) return downloadFiles.Contains(file);
    }

    /// <summary>
    /// Worker notifications; runs on the worker's or the downloads' threads. With several downloads at once the
    /// byte counter is the sum over the running ones and the rate is that of the whole update so far.
    /// </summary>
    public void OnThreadCompleted(NotiData data)
    {
        DownloadBatch? ended = null;
        var ok = false;
        var file = data.evFile ?? (data.evName == DownloadEventType.UPDATE_DOWNLOAD ? data.evParam as string : null) ?? "";
        lock (mFlowLock)
        {
            switch (data.evName)
            {
                case DownloadEventType.UPDATE_EXTRACT_PROGRESS:
                    state = 1;
                    progress = data.evParam is float f ? f : progress;
                    break;
                case DownloadEventType.UPDATE_EXTRACT:
                    mExtracting = false;
                    // marked only now that the whole package is in place
                    isUnzip = !Config.IsShowVip;
                    state = 2;
                    break;
                case DownloadEventType.UPDATE_PROGRESS:
                    state = 3;
                    var pieces = (data.evParam as string ?? "").Split('|');
                    if (long.TryParse(pieces[0], NumberStyles.None, CultureInfo.InvariantCulture, out var bytes))
                    {
                        mInFlightBytes[file] = bytes;
                        curDownSize = mInFlightBytes.Values.Sum() / 1024d;
                        progress = curAllDownSize > 0 ? (float)((curDownSize + curHasDownSize) / curAllDownSize) : 0f;
                        downRate = mBatch is { Parallelism: > 1 } ? OverallRate() : pieces.Length > 1 ? pieces[1] : "";
                    }
                    break;
                case DownloadEventType.UPDATE_DOWNLOAD:
                    curDownCount++;
                    // counted once: what this file received moves from the running sum to the finished one
                    curHasDownSize += (mInFlightBytes.Remove(file, out var received) ? received : 0) / 1024d;
                    curDownSize = mInFlightBytes.Values.Sum() / 1024d;
                    downloadFiles.Add(data.evParam as string ?? "");
                    (ended, ok) = (mBatch, true);
                    break;
                case DownloadEventType.UPDATE_FAILED:
                    if (mExtracting)
                    {
                        mExtracting = false;
                        mExtractFailed = true;
                    }
                    else
                    {
                        mInFlightBytes.Remove(file);
                        ended = mBatch;
                        if (file.Length == 0) file = (data.evParam as string ?? "").Split('|', 2)[0];
                    }
                    break;
            }
        }
        // outside the flow's lock: the batch may queue the next download with the worker
        ended?.Ended(file, ok);
    }

    /// <summary>The rate of the whole update so far, in the form of a progress notification's rate; under the flow's lock.</summary>
    private string OverallRate() =>
        "(" + FileDownload.Speed((long)((curDownSize + curHasDownSize) * 1024), mDownloadClock.Elapsed.TotalSeconds) + " kb/s)";

    /// <summary>Reads the bundle record and hands it to the asset manager; gives up as a failed update after a few tries.</summary>
    public IEnumerator CheckAssetbundleRecord() => ResourceCheck.LoadRecord(OnResourceInited, OnUpdateFailed);

    /// <summary>Resources are current: tracking, then the script start of the update screen.</summary>
    public void OnResourceInited()
    {
        if (isFirstLoadingEnd && IsTrackedTarget) Host.Track("8002,finish_loading");
        Logger.Log("[startup] bundle record loaded; starting the scripts");
        Host.StartScripts();
    }

    /// <summary>Alert text 18 with YES only; closing it runs the check again.</summary>
    public void OnUpdateFailed() => Host.ShowAlert(Host.Text(18), 1, _ => StartRoutine(OnUpdateResource()));
}

using System.Collections;
using Engine.Platform;
using Engine.Routines;
using Shell.Core;
using Shell.Resources.Signing;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The city screen's resource part: once the player is in the game, a player who started with the main set
/// silently fetches the full set (on Wi-Fi or mobile data, never asking), then leaves new-player mode. Back in the
/// city, the notifications scheduled in this run are cancelled.
/// </summary>
public class CityController : Controller
{
    protected bool mIsNewer;
    protected readonly List<string> downloadFiles = new();
    protected ThreadManager? mThreadMgr;
    private readonly object mLock = new();
    private DownloadBatch? mBatch;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        if (Config.IsLogined) CheckResVersion();
        else SceneObject.World.Scenes.Load(SceneName.MAIN);
        mIsCorss = false;
        Device.NotificationHelper.CleanNotification();
    }

    /// <summary>Starts the full-set update when the player is in new-player mode and the channel asks for it.</summary>
    public void CheckResVersion()
    {
        mIsNewer = SceneObject.World.Preferences.GetInt(VersionKeys.IsNewer, 1) == 1;
        if (!IsUpdate() || Config.ResLoadType != 2) return;
        mThreadMgr = ScriptManager.GetInstance().GetManager<ThreadManager>(ManagerName.Thread);
        StartRoutine(OnUpdateResource());
    }

    /// <summary>Only in new-player mode: true when the stored full-set version is unset or differs from the configured one.</summary>
    public bool IsUpdate()
    {
        if (!mIsNewer) return false;
        var stored = SceneObject.World.Preferences.GetInt(VersionKeys.ResVersion, 0);
        return stored <= 0 || stored != Config.ResVersion;
    }

    /// <summary>1 Wi-Fi, 2 carrier data, 3 none, each announced on the console.</summary>
    public int IsNetworkReachability()
    {
        switch (SceneObject.World.App.Reachability)
        {
            case NetworkReachability.LocalArea:
                Console.WriteLine("当前使用的是：WiFi，请放心更新！");
                return 1;
            case NetworkReachability.Carrier:
                Console.WriteLine("当前使用的是移动网络，是否继续更新？");
                return 2;
            default:
                Console.WriteLine("当前没有联网，请您先联网后再进行操作！");
                return 3;
        }
    }

    public IEnumerator OnUpdateResource()
    {
        lock (mLock) downloadFiles.Clear();
        var listUrl = AssetURI.GetUpdateFilePath(Config.XmlPath, Config.ResVersion, false);
        Logger.Log("加载远程MD5列表---->>>" + listUrl);
        var fetch = new RemoteFileList.Result();
        yield return RemoteFileList.Fetch(SceneObject.World.App, listUrl, Util.Util.DataPath, TimeSpan.FromSeconds(Config.Timeout), fetch);
        if (fetch.List is not { } list)
        {
            RemoteFileList.LogFailure(fetch);
            yield break;
        }
        var needFiles = new List<NeededFile>();
        yield return ResourceCheck.Compare(list, Util.Util.DataPathAssetBundle,
            AssetURI.GetResBundlePath(Config.XmlPath), needFiles, _ => { }, missing => Logger.Log("本地缺少文件：" + missing.Url));
        if (needFiles.Count > 0 && IsNetworkReachability() == 3) yield break;
        if (needFiles.Count > 0 && mThreadMgr is null)
        {
            Logger.Log("No worker \"" + ManagerName.Thread + "\" is registered; the full set is not fetched");
            yield break;
        }
        var batch = new DownloadBatch(needFiles, DownloadBatch.ConfiguredParallelism(), BeginDownload);
        lock (mLock) mBatch = batch;
        var failed = false;
        yield return ResourceCheck.DownloadAll(batch, _ => failed = true);
        if (failed) yield break;
        yield return new WaitSeconds(1f);
        var prefs = SceneObject.World.Preferences;
        prefs.SetInt(VersionKeys.ResVersion, Config.ResVersion);
        prefs.Save();
        StartRoutine(ResourceCheck.LoadRecord(() => { }, () => { }));
        prefs.SetInt(VersionKeys.IsNewer, 0);
        prefs.Save();
    }

    private void BeginDownload(NeededFile file)
    {
        var job = new ThreadEvent { Key = DownloadEventType.UPDATE_DOWNLOAD };
        job.evParams.Add(file.Url);
        job.evParams.Add(file.LocalFile);
        job.evParams.Add(file.Digest);
        job.evParams.Add(file.MaxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        mThreadMgr!.AddEvent(job, OnThreadCompleted);
    }

    public bool IsDownOK(string file)
    {
        lock (mLock) return downloadFiles.Contains(file);
    }

    /// <summary>Worker notifications (background thread): finished downloads and failures end their part of the batch.</summary>
    public void OnThreadCompleted(NotiData data)
    {
        var ok = data.evName == DownloadEventType.UPDATE_DOWNLOAD;
        if (!ok && data.evName != DownloadEventType.UPDATE_FAILED) return;
        var file = data.evFile ?? (ok ? data.evParam as string : (data.evParam as string)?.Split('|', 2)[0]) ?? "";
        DownloadBatch? batch;
        lock (mLock)
        {
            if (ok) downloadFiles.Add(file);
            batch = mBatch;
        }
        batch?.Ended(file, ok);
    }
}

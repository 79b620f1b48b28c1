using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Platform;
using Engine.Routines;
using Shell.Core;
using Shell.Resources.Signing;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// What both data-package loading screens share: the version test and record, the download through the worker
/// (checked against the digest the server publishes beside the package), opening the package and handing it to
/// the script loader when it is still the verified download, the global model's "Complete" and "Pause"
/// notifications and the failure alert that leads back to login. The display and the game side go through
/// <see cref="Host"/>. Main thread, except <see cref="OnThreadCompleted"/>.
/// </summary>
public abstract class PackageLoadController : Controller
{
    public const string XmlVersionKey = "xmlVersion";
    private const string PauseEvent = "Pause";

    protected IModel? mGlobalModel;
    protected Routine? mPackageRoutine;
    private volatile bool mUpdateOK;
    private volatile bool mUpdateFailed;
    private bool mSearched;
    private NotificationObserver? mOnComplete;
    private NotificationObserver? mOnPause;

    private ILoadScreenHost? mHost;

    /// <summary>The screen and game around this loader: the module's own nodes unless its creator set another.</summary>
    public ILoadScreenHost Host
    {
        get => mHost ??= new Ui.LoadScreen(SceneObject);
        set => mHost = value;
    }

    /// <summary>Set by the worker once the package download is in place.</summary>
    public bool isUpdateOK => mUpdateOK;

    /// <summary>The remote package address, with a fresh cache-breaking query.</summary>
    public static string RemotePackage =>
        AssetURI.GetXmlBundlePath(Config.XmlPath, Config.XmlVersion.ToString(CultureInfo.InvariantCulture), XmlPackage.FileName);

    /// <summary>Where the package is kept on the device.</summary>
    public static string LocalPackage => (Util.Util.DataPathAssetBundle + XmlPackage.FileName).Trim();

    /// <summary>The address of the package's published digest, beside the package, with a fresh cache-breaking query.</summary>
    public static string RemoteDigest =>
        AssetURI.GetXmlBundlePath(Config.XmlPath, Config.XmlVersion.ToString(CultureInfo.InvariantCulture), XmlPackage.DigestFileName);

    /// <summary>The digest of the package on the device, present only after a verified download.</summary>
    public static string LocalDigest => (Util.Util.DataPathAssetBundle + XmlPackage.DigestFileName).Trim();

    /// <summary>Observes the global model's "Complete" and "Pause" notifications, when there is a global model.</summary>
    protected void ObserveGlobalModel()
    {
        mGlobalModel = Host.GlobalModel;
        mOnComplete = OnLoadDataComplete;
        mOnPause = OnPauseGame;
        mGlobalModel?.AddObserver(GlobalEventType.COMPLETE, mOnComplete);
        mGlobalModel?.AddObserver(PauseEvent, mOnPause);
    }

    protected void StopObserving()
    {
        if (mOnComplete is not null) mGlobalModel?.RemoveObserver(GlobalEventType.COMPLETE, mOnComplete);
        if (mOnPause is not null) mGlobalModel?.RemoveObserver(PauseEvent, mOnPause);
        mOnComplete = mOnPause = null;
    }

    /// <summary>True when no package is recorded or the recorded one is not <see cref="Config.XmlVersion"/>.</summary>
    public virtual bool IsUpdate()
    {
        var stored = SceneObject.World.Preferences.GetInt(XmlVersionKey, 0);
        return stored <= 0 || stored != Config.XmlVersion;
    }

    /// <summary>Records <see cref="Config.XmlVersion"/> as the package on disk (saved with the next explicit save).</summary>
    public void SetUpdateCache() => SceneObject.World.Preferences.SetInt(XmlVersionKey, Config.XmlVersion);

    /// <summary>Worker notifications for the package download; runs on the worker's or the download's thread.</summary>
    public void OnThreadCompleted(NotiData data)
    {
        if (data.evName == DownloadEventType.UPDATE_DOWNLOAD) mUpdateOK = true;
        else if (data.evName == DownloadEventType.UPDATE_FAILED) mUpdateFailed = true;
    }

    /// <summary>
    /// Downloads the package and records its version; on failure shows the failure alert (whose close returns to
    /// login) and reports false.
    /// </summary>
    protected IEnumerator DownloadAndRecord(Action<bool> done)
    {
        var downloaded = false;
        yield return Download(ok => downloaded = ok);
        if (downloaded) SetUpdateCache();
        else ShowFailure();
        done(downloaded);
    }

    /// <summary>
    /// Downloads the package through the worker and waits, frame by frame, until it is in place. With a published
    /// digest the worker checks the bytes against it and the digest is kept beside the package; without one the
    /// package is unverified. False when there is no worker or the worker reports the download failed (a mismatch
    /// included); a download that never reports keeps waiting.
    /// </summary>
    private IEnumerator Download(Action<bool> done)
    {
        var url = RemotePackage;
        Logger.Log("Load XML: " + url);
        var worker = ScriptManager.GetInstance().GetManager<ThreadManager>(ManagerName.Thread);
        if (worker is null)
        {
            Logger.Log("No worker \"" + ManagerName.Thread + "\" is registered; the data package cannot be downloaded");
            done(false);
            yield break;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(LocalPackage)!);
        DeleteLocalDigest();
        string? digest = null;
        var refused = false;
        yield return FetchDigest(SceneObject.World.App, (d, r) => (digest, refused) = (d, r));
        if (refused)
        {
            done(false);
            yield break;
        }
        mUpdateOK = mUpdateFailed = false;
        var job = new ThreadEvent { Key = DownloadEventType.UPDATE_DOWNLOAD };
        job.evParams.Add(url);
        job.evParams.Add(LocalPackage);
        if (digest is not null) job.evParams.Add(digest);
        worker.AddEvent(job, OnThreadCompleted);
        while (!mUpdateOK && !mUpdateFailed) yield return WaitEndOfFrame.Instance;
        if (mUpdateOK && digest is not null) KeepLocalDigest(digest);
        done(mUpdateOK);
    }

    /// <summary>
    /// The published digest of the package, or none (logged) when it cannot be fetched or is malformed; refused
    /// (true) when its signature fails, or when a build that requires signatures gets no usable digest.
    /// </summary>
    private static IEnumerator FetchDigest(AppFacts app, Action<string?, bool> done)
    {
        var address = RemoteDigest;
        var fetch = new ResourceCheck.FetchResult();
        var verdict = new UpdateSignatures.Verdict();
        yield return UpdateSignatures.FetchVerified(app, address, TimeSpan.FromSeconds(Config.Timeout), fetch, verdict);
        var digest = fetch.Bytes is null ? null : XmlPackage.ParseDigest(fetch.Bytes);
        if (!verdict.Trusted || (digest is null && !UpdateTrust.Load(app.DataPath).AllowUnsigned))
        {
            Logger.Log("The data package digest " + address + " cannot be trusted (" + (fetch.Error ?? "not 32 hexadecimal digits") + "); the package is not downloaded.");
            done(null, true);
            yield break;
        }
        if (fetch.Bytes is null)
            Logger.Log("The data package digest " + address + " could not be fetched (" + fetch.Error + "); the package is downloaded unverified.");
        else if (digest is null)
            Logger.Log("The data package digest " + address + " is not 32 hexadecimal digits; the package is downloaded unverified.");
        done(digest, false);
    }

    // a digest left from an earlier package must never vouch for the one downloaded next
    private static void DeleteLocalDigest()
    {
        try
        {
            File.Delete(LocalDigest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log("The old data package digest " + LocalDigest + " could not be deleted: " + e.Message);
        }
    }

    private static void KeepLocalDigest(string digest)
    {
        try
        {
            File.WriteAllText(LocalDigest, digest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log("The data package digest could not be kept at " + LocalDigest + " (the package stays unverified): " + e.Message);
        }
    }

    /// <summary>
    /// Opens the package on disk, checks it has its table index and hands it to the script loader when it still
    /// has the digest of its verified download; an unverified package is logged and only its tables are used. None,
    /// after the log line "Error: Load xml.assbundle failed!!" and the failure alert, when it is missing or broken.
    /// </summary>
    protected AssetBundle? OpenPackage()
    {
        var path = LocalPackage;
        var bundle = AssetBundle.LoadFromFile(path);
        var error = bundle is null ? (File.Exists(path) ? path + " is not a readable bundle" : path + " is missing")
            : bundle.Contains(XmlPackage.IndexAsset) ? null : path + " has no " + XmlPackage.IndexAsset;
        if (error is not null)
        {
            bundle?.Unload(true);
            Logger.Log("Error: Load xml.assbundle failed!!" + error);
            ShowFailure();
            return null;
        }
        mSearched = XmlPackage.IsVerified(path, LocalDigest, out var reason);
        if (mSearched) Host.AddSearchBundle(XmlPackage.FileName, bundle!);
        else Logger.Log("The data package is not verified (" + reason + "); its scripts are not searched.");
        return bundle;
    }

    /// <summary>
    /// The screen has read what it needs of <paramref name="bundle"/>: a package the scripts search stays open with
    /// the script loader (which closes it), any other one is closed now.
    /// </summary>
    protected void DoneWith(AssetBundle bundle)
    {
        if (!mSearched) bundle.Unload(true);
    }

    /// <summary>The failure alert (YES only, colour 1, no title); closing it returns to the login screen.</summary>
    protected void ShowFailure() => Host.ShowAlert(FailureText, "", 1, 1, () => GameManager.GetInstance().RetrunLogin());

    protected abstract string FailureText { get; }

    /// <summary>The user's data is complete: stop observing, ask for the user, open the city and hide this screen.</summary>
    public void OnLoadDataComplete(object? data)
    {
        StopObserving();
        Host.GetUser();
        Host.ShowModule("City", false);
        Host.HideModule(SceneObject, true);
    }

    /// <summary>On resume (<paramref name="paused"/> false) without a game connection, back to the login screen.</summary>
    public void OnPauseGame(object? paused)
    {
        if (paused is not false || IsConnected()) return;
        GameManager.GetInstance().RetrunLogin();
    }

    /// <summary>The connection whose loss on resume sends the player back to login: the game socket.</summary>
    protected virtual bool IsConnected() => Host.IsConnected();

    protected override void OnDestroy() => StopObserving();
}

using System.Collections;
using System.Text;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Util;

namespace Desktop.DevTools;

/// <summary>
/// Takes in what a content watcher publishes while the client runs (--watch). It polls the watcher's
/// <see cref="LiveBuildStatus"/> beside the resources. For a new version it compares the published file list with
/// the local tree: when only screen bundles changed (templates, pictures), it downloads them, closes the old bundles
/// and shows again, in place, the screens they reach: the shell's city (built again, then dressed by the scripts from
/// the models) and the scripts' current screen (closed and opened again by the scripts), so the player stays logged
/// in. The update and loading screens finish their work first. Any other change (a script, the bundle record)
/// restarts the game through the ordinary update check and a fresh script start, since the scripts hold their state
/// in globals and in closures handed to the shell, and only a fresh start shows what a cold one would. A failed build
/// is shown in the window and the running version stays.
/// </summary>
public sealed class LiveReload : Behaviour
{
    private static readonly HttpClient mHttp = new() { Timeout = TimeSpan.FromSeconds(2) };
    private static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(5);
    private const float PollSeconds = 0.1f;
    private float mWait;
    private Task<string?>? mPending;
    private int mSeenAttempt = -1;
    private int mVersion;
    // the version being taken in; a failure inside any of its steps ends it too, so polling goes on
    private Engine.Routines.Routine? mTakingIn;
    private bool mReleaseBundles;
    private bool mShowsBuildFailure;

    public DevSession Session { get; set; } = null!;

    protected override void OnFrame()
    {
        if (mReleaseBundles)
        {
            // the old screens are gone with the scene: close the bundles they came from, so the new files are read
            mReleaseBundles = false;
            AssetManager.Instace.Release();
        }
        if (mPending is { IsCompleted: true } done)
        {
            mPending = null;
            if (done.Result is { } text && LiveBuildStatus.Parse(text) is { } status) Take(status);
        }
        mWait -= SceneObject.World.Time.UnscaledDeltaTime;
        // the resource root is known once the update screen has read the channel file
        if (mPending is not null || mTakingIn is { IsDone: false } || mWait > 0 || Config.XmlPath.Length == 0) return;
        mWait = PollSeconds;
        mPending = Fetch(Config.XmlPath.TrimEnd('/') + "/" + LiveBuildStatus.RelativePath);
    }

    private void Take(LiveBuildStatus status)
    {
        var first = mSeenAttempt < 0;
        if (status.Attempt == mSeenAttempt) return;
        mSeenAttempt = status.Attempt;
        if (!status.Succeeded)
        {
            var text = "Content build failed; the running version stays:\n" + string.Join("\n", status.Problems);
            Console.Error.WriteLine(text);
            Session.ReportError(text);
            mShowsBuildFailure = true;
            return;
        }
        // the first answer is only where the watcher stands: this run started from the newest build
        if (first || status.Version == 0 || status.Version == mVersion)
        {
            // a good build that kept the running version (a broken file mended back as it was) ends the shown failure
            if (mShowsBuildFailure) Session.ClearError();
            mShowsBuildFailure = false;
            mVersion = Math.Max(mVersion, status.Version);
            return;
        }
        mVersion = status.Version;
        mShowsBuildFailure = false;
        Session.ClearError();
        DebugLog.Write($"Live reload: version {status.Version}");
        mTakingIn = StartRoutine(TakeIn(status.Version));
    }

    private IEnumerator TakeIn(int version)
    {
        // the update and loading screens run their work to its end first: rebuilt, they would start it again
        if (ReloadableModules.Working() is { } working) DebugLog.Write($"Live reload: waiting for {working} to finish");
        while (ReloadableModules.Working() is not null) yield return null;
        // the list is taken in as the update screen takes it: signature, shape, then kept as files.txt
        var fetched = new RemoteFileList.Result();
        yield return RemoteFileList.Fetch(SceneObject.World.App, AssetURI.GetUpdateFilePath(Config.XmlPath, version, false),
            Util.DataPath, FetchTimeout, fetched);
        var shown = ReloadableModules.Shown();
        if (fetched.List is not { } list || shown.Count == 0)
        {
            Restart("the scripts start afresh");
            yield break;
        }
        var needed = new List<NeededFile>();
        yield return ResourceCheck.Compare(list, Util.DataPathAssetBundle, AssetURI.GetResBundlePath(Config.XmlPath), needed, _ => { }, _ => { });
        var bundles = needed.Select(f => Path.GetRelativePath(Util.DataPathAssetBundle, f.LocalFile).Replace('\\', '/')).ToList();
        if (bundles.Count == 0 || bundles.Any(b => !IsScreenBundle(b)))
        {
            Restart(bundles.Count == 0 ? "nothing differs" : "scripts or the bundle record changed: the scripts start afresh");
            yield break;
        }
        foreach (var file in needed)
        {
            var bytes = new ResourceCheck.FetchResult();
            yield return ResourceCheck.Fetch(file.Url, FetchTimeout, bytes, file.MaxBytes);
            if (bytes.Bytes is null || Shell.Net.MD5.Hex(System.Security.Cryptography.MD5.HashData(bytes.Bytes)) != file.Digest.Trim())
            {
                Restart(file.Url + " did not arrive whole");
                yield break;
            }
            var temp = file.LocalFile + ".live";
            File.WriteAllBytes(temp, bytes.Bytes);
            File.Move(temp, file.LocalFile, overwrite: true);
        }
        foreach (var bundle in bundles) AssetManager.Instace.UnloadBundle(bundle, false);
        var again = ReloadableModules.Reached(shown, bundles);
        DebugLog.Write($"Live reload: {string.Join(", ", bundles)} taken in; showing {string.Join(", ", again.Select(m => m.Name))} again");
        // the shell's own screens first, each where it was, so the scripts' screen opens above them as before
        foreach (var module in again.Where(m => !ModuleManager.IsScriptModule(m.Name)))
        {
            if (ModuleManager.Rebuild(module) is null)
            {
                Restart(module.Name + " could not be built again");
                yield break;
            }
        }
        if (again.FirstOrDefault(m => ModuleManager.IsScriptModule(m.Name)) is not { } script) yield break;
        // the script's screen goes at the end of this frame; it opens again from the new bundle on the next
        var name = script.Name;
        ModuleManager.LuaModuleClose?.Invoke(name);
        yield return null;
        ModuleManager.LuaModuleOpen?.Invoke(name);
    }

    /// <summary>A bundle only screens read from: neither the scripts, nor the manifest and record every bundle hangs on.</summary>
    private static bool IsScreenBundle(string bundle) =>
        !bundle.StartsWith("lua/", StringComparison.Ordinal) && bundle != AssetManager.ManifestBundle && bundle != BundleRecord.FileName;

    private void Restart(string why)
    {
        DebugLog.Write("Live reload: restart (" + why + ")");
        GameManager.GetInstance().Restart();
        mReleaseBundles = true;
    }

    private static async Task<string?> Fetch(string url)
    {
        try
        {
            return await mHttp.GetStringAsync(url).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return null; // no watcher yet, or the stand-in is busy: ask again
        }
    }
}

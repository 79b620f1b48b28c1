using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Util;

namespace Desktop.DevTools;

/// <summary>
/// Takes in what a content watcher publishes while the client runs (--watch). It polls the watcher's
/// <see cref="LiveBuildStatus"/> beside the resources; a new version restarts the game through the ordinary
/// update check and a fresh script start (the scripts hold their state in globals and in closures handed to the
/// shell, so only a fresh start shows exactly what a cold one would); a failed build is shown in the window and the
/// running version stays.
/// </summary>
public sealed class LiveReload : Behaviour
{
    private static readonly HttpClient mHttp = new() { Timeout = TimeSpan.FromSeconds(2) };
    private const float PollSeconds = 0.1f;
    private float mWait;
    private Task<string?>? mPending;
    private int mSeenAttempt = -1;
    private int mVersion;
    private bool mReleaseBundles;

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
        if (mPending is not null || mWait > 0 || Config.XmlPath.Length == 0) return;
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
            return;
        }
        // the first answer is only where the watcher stands: this run started from the newest build
        if (first || status.Version == mVersion) { mVersion = status.Version; return; }
        mVersion = status.Version;
        Session.ClearError();
        Console.WriteLine($"Live reload: version {status.Version}");
        Logger.Log($"Live reload: version {status.Version}");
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

/*
 * Loads the data package through nginx on a device that carries the built app's own files, to see
 * signature checking end to end. The constructor builds the content, serves the publish folder and
 * prepares the device and the static Config; Run then creates the screen and steps it to an end.
 * One test takes the signed files as built, the other changes the published ones first. What was
 * accepted is read from the stored version, the signature record and the server's access log.
 */
using System.Security.Cryptography;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Resources.Signing;
using Shell.Tests.Resources;

namespace Shell.Tests.Tables;

/// <summary>
/// The data package behind Debian's nginx, on a device with the packaged update trust (signatures required): the
/// signed digest lets the package in; a package replaced on the way, with its new digest in the digest file, is
/// the failed load (alert, back to login) and nothing is recorded.
/// </summary>
public sealed class SignedPackageOnNginxTests : IDisposable
{
    private readonly ContentFixture mContent = new();
    private readonly RecordingLoadHost mHost = new();
    private readonly RecordingScripts mScripts = new();
    /// <summary>
    /// Created in the constructor body, not in an initialiser, because initialisers run before that
    /// body and so before the shell state is reset.
    /// </summary>
    private readonly TableLog mLog;
    private readonly ResourceWorld mDevice;
    private readonly NginxServer mNginx;
    private readonly string mPublished;

    public SignedPackageOnNginxTests()
    {
        ShellTestWorld.ResetShellState();
        mLog = new TableLog();
        var build = mContent.Build(resVersion: 1);
        mPublished = Path.Combine(build.PublishFolder, "xml", "1", "android");
        mNginx = new NginxServer(build.PublishFolder);
        mDevice = new ResourceWorld();
        // The app folder comes from the same build as the published files, so the device's trust
        // belongs to the signatures it will meet. The copy must precede the screen's start.
        ContentFixture.CopyTree(build.AppFolder, mDevice.Facts.DataPath);
        StartScene.Register(mDevice.World);
        (Config.XmlPath, Config.XmlVersion, Config.IsShowVip, Config.InitXml) = (mNginx.BaseAddress, 1, true, false);
        ScriptManager.GetInstance().AddManager(ManagerName.Thread, mDevice.StartWorker());
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, mScripts);
        mHost.GlobalModel = new StandInGlobalModel();
    }

    public void Dispose()
    {
        foreach (var bundle in mHost.SearchBundles) bundle.Unload(true);
        mDevice.Dispose();
        mNginx.Dispose();
        mContent.Dispose();
        mLog.Dispose();
        ShellTestWorld.ResetShellState();
    }

    /// <summary>
    /// Creates the screen and steps it until the condition holds, an alert appears or 30 seconds
    /// pass. It asserts nothing itself, so a timeout shows up only in the caller's checks. Changes
    /// to the published files must be made before calling it.
    /// </summary>
    private void Run(Func<bool> done)
    {
        var screen = new SceneObject(mDevice.World, "LoadXml").AddComponent<LoadXmlController>();
        screen.Host = mHost;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done() && mHost.Alerts.Count == 0 && DateTime.UtcNow < deadline)
        {
            mDevice.Frames(1);
            UpdateManager.GetInstance().Update(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_signed_package_is_downloaded_searched_and_entered()
    {
        Run(() => mScripts.Calls.Contains("Game.EnterStory"));

        Assert.Empty(mHost.Alerts);
        Assert.Contains("search zip.ab", mHost.Calls);
        Assert.Equal(1, mDevice.World.Preferences.GetInt(PackageLoadController.XmlVersionKey, 0));
        // Newest is nonzero once a signed file has been accepted under this path; the failed load
        // below expects 0.
        Assert.NotEqual(0, new SignatureRecord(mDevice.Facts.PersistentDataPath).Newest("xml/1/android/zip.ab.md5"));
    }

    [Theory]
    [InlineData("package replaced, its digest in the digest file", "the file is not the one signed")]
    [InlineData("digest signature removed", "no signature")]
    public void A_package_whose_digest_is_not_the_signed_one_is_a_failed_load_that_records_nothing(string tampering, string reason)
    {
        var package = Path.Combine(mPublished, XmlPackage.FileName);
        var digestFile = Path.Combine(mPublished, XmlPackage.DigestFileName);
        // In the first case the digest is computed after the package was extended, so package and
        // digest agree and a plain comparison would pass; only the signature over the digest file
        // no longer fits. In the other case both files stay as published and just the signature is
        // deleted.
        if (tampering.StartsWith("package replaced", StringComparison.Ordinal))
        {
            File.AppendAllText(package, "-- print('injected')");
            File.WriteAllText(digestFile, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(package))));
        }
        else File.Delete(digestFile + SignatureFile.Extension);

        // The condition is never true, so stepping ends with the alert.
        Run(() => false);

        Assert.Equal(["加载数据包失败！||1|1"], mHost.Alerts);
        // The failure is reported for the digest file, not the package: the digest is checked
        // first, and the package is requested only after that succeeds.
        Assert.Contains(mLog.Lines, l => l.StartsWith("签名校验失败: " + mNginx.BaseAddress + "/xml/1/android/zip.ab.md5?rnd=", StringComparison.Ordinal) && l.Contains(reason));
        Assert.Equal(0, mDevice.World.Preferences.GetInt(PackageLoadController.XmlVersionKey, 0));
        Assert.False(File.Exists(mDevice.BundleFolder + XmlPackage.FileName));
        Assert.Equal(0, new SignatureRecord(mDevice.Facts.PersistentDataPath).Newest("xml/1/android/zip.ab.md5"));
        Assert.DoesNotContain("search zip.ab", mHost.Calls);
        // the package itself was never asked for
        Assert.DoesNotContain(mNginx.AccessLog(), l => l.StartsWith("/xml/1/android/zip.ab?", StringComparison.Ordinal));
        // Closing the alert is what asks for the start scene, so the pending load is checked after
        // it.
        mHost.LastClose!();
        Assert.True(mDevice.World.Scenes.IsLoadPending);
    }
}

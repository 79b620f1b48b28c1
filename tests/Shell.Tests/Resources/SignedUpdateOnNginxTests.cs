/*
 * Runs the download flow end to end against an nginx server that serves the fixture's publish
 * folder. The constructor builds version 1, sets aside its app tree and signed list, builds
 * version 2 into the same output, then starts the server and a device unpacked from the version 1
 * copy. Each test opens the Download module, starts the flow and advances frames until scripts
 * start or an alert appears. It then compares the device's files, preferences and signature record
 * with the published tree. Config and DebugLog are static, which is why setup and Dispose both
 * write to them.
 */
using System.Security.Cryptography;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Resources.Signing;

namespace Shell.Tests.Resources;

/// <summary>
/// The published tree behind Debian's nginx (gzip on): a device with the packaged version 1 starts fresh against
/// the published version 2, later updates to version 3, and refuses every list that is not the one the build
/// signed, taking the failed-update path and recording nothing.
/// </summary>
public sealed class SignedUpdateOnNginxTests : IDisposable
{
    private const string Lists = "res/android/";
    private readonly ContentFixture mContent = new();
    private readonly ResourceWorld mDevice;
    private readonly NginxServer mNginx;
    /// <summary>
    /// Read before any test changes the published files. The version 1 pair is replayed in one
    /// tampering case, and its list is what the device must still hold after a refusal; the version
    /// 2 list is what it must hold after a success.
    /// </summary>
    private readonly string mV1List, mV1Signature, mV2List;

    public SignedUpdateOnNginxTests()
    {
        mContent.Build(resVersion: 1);
        var packagedApp = Path.Combine(mContent.Root, "app-v1");
        // Copied before the second build, which writes to the same output folder; otherwise the
        // device would start with version 2 already unpacked and have nothing to update.
        ContentFixture.CopyTree(Path.Combine(mContent.Output, "app"), packagedApp);
        mV1List = File.ReadAllText(Published(Lists + "files1.txt"));
        mV1Signature = File.ReadAllText(Published(Lists + "files1.txt.sig"));
        // One picture changes between the builds, so one bundle gets a new digest. The expected
        // download count of 1 rests on this.
        ChangePicture("#2d3e63", "#7a2d63");
        mContent.Build(resVersion: 2);
        mV2List = File.ReadAllText(Published(Lists + "files2.txt"));

        mNginx = new NginxServer(Path.Combine(mContent.Output, "publish"));
        mDevice = new ResourceWorld();
        ContentFixture.CopyTree(packagedApp, mDevice.Facts.DataPath);
        (Config.XmlPath, Config.ResVersion, Config.IsPlayFirst, Config.IsShowVip) = (mNginx.BaseAddress, 2, false, true);
        Config.IsLog = true;
        Shell.Util.DebugLog.EchoToConsole = false;
        // The log buffer is static. Without clearing it, a refusal line left by another test could
        // satisfy the log check of the tampering test.
        Shell.Util.DebugLog.Clear();
        // Config is filled in before the scene loads, so code that starts with the scene can
        // already read the server address and version 2.
        StartScene.Register(mDevice.World);
        mDevice.World.Scenes.LoadNow(SceneName.MAIN);
        mDevice.Frames(1);
    }

    public void Dispose()
    {
        ScriptManager.GetInstance().Dispose();
        mDevice.Dispose();
        // The server stops before the content fixture, whose output folder it serves.
        mNginx.Dispose();
        mContent.Dispose();
        (Config.XmlPath, Config.ResVersion, Config.IsLog) = ("", 0, false);
        Shell.Util.DebugLog.EchoToConsole = true;
    }

    private string Published(string path) => Path.Combine(mContent.Output, "publish", path);

    /// <summary>
    /// Edits the source picture, so nothing published changes until the next Build. When the old
    /// colour is absent, Replace leaves the text as it was; calls therefore have to chain, each
    /// starting from the colour the previous one wrote.
    /// </summary>
    private void ChangePicture(string from, string to)
    {
        var bg = Path.Combine(mContent.Content, "bundles", "textures", "common.vessk3d", "Texture", "Common", "bg.svg");
        File.WriteAllText(bg, File.ReadAllText(bg).Replace(from, to));
    }

    /// <summary>
    /// The host is attached before the first frame and before the caller starts the flow, so no
    /// alert or script start is missed. Each call makes a new host, which keeps the results of two
    /// updates apart.
    /// </summary>
    private (DownloadController Flow, RecordingHost Host) UpdateScreen()
    {
        var flow = AssetManager.Instace.LoadModule("Download")!.GetComponent<DownloadController>()!;
        var host = new RecordingHost();
        flow.Host = host;
        mDevice.Frames(1);
        return (flow, host);
    }

    /// <summary>
    /// Ends on the condition, on the first alert or after 60 seconds, and does not say which.
    /// Callers must assert the outcome themselves. The short sleep gives background work time
    /// between frames.
    /// </summary>
    private void RunUntil(Func<bool> done, RecordingHost host)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!done() && host.Alerts.Count == 0 && DateTime.UtcNow < deadline)
        {
            mDevice.Frames(1);
            Thread.Sleep(1);
        }
    }

    private string Log => string.Join("\n", Shell.Util.DebugLog.Snapshot());

    [Fact]
    public void A_fresh_start_and_a_later_update_come_from_nginx()
    {
        var (flow, host) = UpdateScreen();
        flow.StartExtractAndUpdate();
        RunUntil(() => host.ScriptsStarted, host);
        Assert.True(host.ScriptsStarted && host.Alerts.Count == 0, string.Join(", ", host.Alerts) + "\n" + Log);
        Assert.Equal(mV2List, File.ReadAllText(mDevice.DataFolder + "files.txt"));
        // The unpacked version 1 already holds the other bundles with matching digests, so only
        // the changed picture's bundle is fetched.
        Assert.Equal(1, flow.DownloadedCount);
        Assert.Equal(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
        // Newest gives 0 for a path with no accepted signature, so any other value shows that the
        // signature's time was stored.
        Assert.NotEqual(0, new SignatureRecord(mDevice.Facts.PersistentDataPath).Newest(Lists + "files2.txt"));
        // the list and its signature were fetched gzipped, the bundle as it is
        Assert.Contains(mNginx.AccessLog(), l => l.StartsWith("/res/android/files2.txt 200 ", StringComparison.Ordinal) && !l.EndsWith(" -", StringComparison.Ordinal));
        Assert.Contains(mNginx.AccessLog(), l => l.StartsWith("/res/android/files2.txt.sig 200 ", StringComparison.Ordinal));

        ChangePicture("#7a2d63", "#2d7a63");
        mContent.Build(resVersion: 3);
        Config.ResVersion = 3;
        var (update, updateHost) = UpdateScreen();
        update.StartExtractAndUpdate();
        RunUntil(() => updateHost.ScriptsStarted, updateHost);
        Assert.True(updateHost.ScriptsStarted && updateHost.Alerts.Count == 0, string.Join(", ", updateHost.Alerts) + "\n" + Log);
        Assert.Equal(1, update.DownloadedCount);
        Assert.Equal(File.ReadAllText(Published(Lists + "files3.txt")), File.ReadAllText(mDevice.DataFolder + "files.txt"));
        // Hashes each listed bundle on disk, so those kept from earlier versions are checked
        // against the version 3 list as well as the one just downloaded.
        foreach (var entry in FileList.Parse(File.ReadAllText(Published(Lists + "files3.txt"))))
            Assert.Equal(entry.Digest, Shell.Util.Util.md5file(mDevice.BundleFolder + entry.LocalName));
        Assert.Equal(3, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
    }

    /// <summary>
    /// Pairs a change to the published files with the reason expected after the address in the log.
    /// The first two cases share a reason because both alter the list's bytes under an unchanged
    /// signature.
    /// </summary>
    public static TheoryData<string, string> Tampering => new()
    {
        { "a line added to the list", "the file is not the one signed" },
        { "a bundle replaced, its new digest in the list", "the file is not the one signed" },
        { "the list and its digest line re-signed by another key", "the signature is not the packaged key's" },
        { "the older list replayed as the new one", "the signature is for res/android/files1.txt" },
        { "the signature removed", "no signature" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_list_that_is_not_the_signed_one_is_a_failed_update_that_records_nothing(string tampering, string reason)
    {
        var list = Published(Lists + "files2.txt");
        // Picks the bundle that differs between versions 1 and 2. Single throws unless exactly one
        // entry matches.
        var changed = FileList.Parse(mV2List).Single(e => e.StoredName.StartsWith("textures/common", StringComparison.Ordinal));
        switch (tampering)
        {
            case "a line added to the list":
                // The added line has the same name, digest and number fields as other entries, so
                // the refusal comes from the changed bytes and not from the line's shape.
                File.AppendAllText(list, "lua/evil-0123456789abcdef0123456789abcdef.vessk3d|0123456789abcdef0123456789abcdef|1\n");
                break;
            case "a bundle replaced, its new digest in the list":
                ReplaceBundle(list, changed);
                break;
            case "the list and its digest line re-signed by another key":
                // The list is changed first, because the new signature must cover its final bytes.
                // Path, digest and time are then all right, which leaves the key as the only
                // reason to refuse.
                ReplaceBundle(list, changed);
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    File.WriteAllBytes(list + ".sig", SignatureFile.Sign(other, Lists + "files2.txt", File.ReadAllBytes(list), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()).Format());
                break;
            case "the older list replayed as the new one":
                // List and signature are replaced together, so they match each other and the key
                // is genuine. Only the signed path, files1.txt, disagrees with the requested
                // files2.txt.
                File.WriteAllText(list, mV1List);
                File.WriteAllText(list + ".sig", mV1Signature);
                break;
            case "the signature removed":
                File.Delete(list + ".sig");
                break;
        }

        var (flow, host) = UpdateScreen();
        flow.StartExtractAndUpdate();
        RunUntil(() => host.ScriptsStarted, host);

        Assert.Equal(["更新失败，请重试"], host.Alerts);
        Assert.False(host.ScriptsStarted);
        Assert.Contains("签名校验失败: " + mNginx.BaseAddress + "/res/android/files2.txt: " + reason, Log);
        // nothing recorded: the unpacked list stays, no version, no signature time, nothing downloaded
        Assert.Equal(mV1List, File.ReadAllText(mDevice.DataFolder + "files.txt"));
        Assert.NotEqual(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
        Assert.Equal(0, new SignatureRecord(mDevice.Facts.PersistentDataPath).Newest(Lists + "files2.txt"));
        Assert.Equal(0, flow.DownloadedCount);
        Assert.NotEqual(changed.Digest, Shell.Util.Util.md5file(mDevice.BundleFolder + changed.LocalName));
    }

    /// <summary>What an attacker on the way does: other bytes for a listed bundle, published under their own digest.</summary>
    private void ReplaceBundle(string list, FileListEntry entry)
    {
        var evil = "-- not the build's bundle"u8.ToArray();
        var digest = Convert.ToHexStringLower(MD5.HashData(evil));
        // The stored name depends on the digest, so other bytes get another file name, and the
        // list must change in both fields to point at them.
        var stored = ContentBuild.ContentBuilder.StoredName(entry.LocalName, digest);
        File.WriteAllBytes(Published(Lists + "assetbundle/" + stored), evil);
        File.WriteAllText(list, File.ReadAllText(list).Replace(entry.StoredName + "|" + entry.Digest, stored + "|" + digest));
    }
}

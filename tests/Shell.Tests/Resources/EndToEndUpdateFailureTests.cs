/*
 * Drives the update through bad server answers, a truncated package and an unpack that was cut
 * short, then lets it run again on the same device. Each test damages the published list, the
 * package or the data folder before the update screen boots, and runs frames until an alert or the
 * start of the scripts. It then checks that neither the file list nor the version was recorded
 * wrongly, repairs the damage where there is any to repair, and expects the full update to
 * succeed. The device, the server and the two list texts come from InitializeAsync.
 */
using Engine.Assets;
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Resources;

/// <summary>
/// The update against a server that answers wrongly and a start that was interrupted: nothing is recorded that did
/// not happen, and the next try really tries again.
/// </summary>
public sealed partial class EndToEndUpdateTests
{
    private string PublishedList => Path.Combine(mContent.Output, "publish", "res", "android", "files2.txt");
    private string Package => Path.Combine(mDevice.Facts.StreamingAssetsPath, "android.vessk");

    /// <summary>
    /// A stored name carries a part that changes with the content, so a changed file shows up as a
    /// name version 1 does not have. Files dropped in version 2 would not appear here.
    /// </summary>
    private List<string> ChangedNames() =>
        FileList.Parse(mV2List).Select(e => e.StoredName).Except(FileList.Parse(mV1List).Select(e => e.StoredName)).ToList();

    /// <summary>
    /// Here an alert is an expected end, not an error as in RunUntil. Running out of time is not
    /// reported either, so the caller must assert which end was reached.
    /// </summary>
    private void RunUntilAlertOrStart(RecordingHost host)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (host.Alerts.Count == 0 && !host.ScriptsStarted && DateTime.UtcNow < deadline)
        {
            mDevice.Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Signs the published list again, as a publisher that signs whatever it is given would.</summary>
    private void SignPublishedList()
    {
        using var signer = ContentBuild.UpdateSigner.Open(Path.Combine(mContent.Root, ".signing", "update-key.pem"), _ => { });
        signer.Sign(Path.Combine(mContent.Output, "publish"), "res/android/files2.txt");
    }

    /// <summary>
    /// The first three cases are signed so that they get past the signature check and fail in the
    /// parser. The last sends the same page as the first without a new signature and must fail on
    /// the signature instead, which shows that it is checked before the content.
    /// </summary>
    [Theory]
    [InlineData("html", true, "the answer is not a file list: line 1 (<!DOCTYPE html>): fewer than three fields")]
    [InlineData("garbage", true, "the answer is not a file list: not UTF-8 text")]
    [InlineData("malformed", true, "the answer is not a file list: line 1 (")]
    [InlineData("html", false, "签名校验失败: ")]
    public void AnAnswerThatIsNotAFileListIsAFailedCheckAndTheNextStartChecksAgain(string kind, bool signed, string reason)
    {
        var garbage = new byte[8192];
        // The fixed seed gives the same bytes on each run, so the expected "not UTF-8" reason
        // stays stable.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(PublishedList, kind switch
        {
            "html" => "<!DOCTYPE html>\n<html><head><title>Sign in</title></head><body>Sign in to use the Wi-Fi</body></html>\n"u8.ToArray(),
            "garbage" => garbage,
            _ => System.Text.Encoding.UTF8.GetBytes(mV2List.Replace("|", ";")),
        });
        if (signed) SignPublishedList();
        var (flow, host) = BootUpdateScreen();

        flow.StartExtractAndUpdate();
        RunUntilAlertOrStart(host);

        Assert.Equal(["更新失败，请重试"], host.Alerts);
        Assert.False(host.ScriptsStarted);
        Assert.True(flow.IsUpdate());
        Assert.Equal(0, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
        // the unpacked list stays: the refused answer was never written over it
        Assert.Equal(mV1List, File.ReadAllText(mDevice.DataFolder + "files.txt"));
        Assert.Contains(Shell.Util.DebugLog.Snapshot(), l => l.StartsWith("加载远程MD5列表失败:" + reason));

        // The good list needs a fresh signature too, because the one on disk now belongs to the
        // refused answer.
        File.WriteAllText(PublishedList, mV2List);
        SignPublishedList();
        // A second controller on the same device plays the next start. It finds version 1 already
        // unpacked, so it has only the changed files to fetch.
        var (next, nextHost) = (AssetManager.Instace.LoadModule("Download")!.GetComponent<DownloadController>()!, new RecordingHost());
        next.Host = nextHost;
        mDevice.Frames(1);
        next.StartExtractAndUpdate();
        RunUntil(() => nextHost.ScriptsStarted, nextHost);
        Assert.Equal(ChangedNames().Count, next.DownloadedCount);
        Assert.Equal(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
    }

    [Fact]
    public void AFailedUnpackShowsItsTextAndItsButtonReallyUnpacksAgain()
    {
        var whole = File.ReadAllBytes(Package);
        // Half an archive makes the unpack fail; the whole one stays in memory for the retry.
        File.WriteAllBytes(Package, whole[..(whole.Length / 2)]);
        var (flow, host) = BootUpdateScreen();

        flow.StartExtractAndUpdate();
        RunUntilAlertOrStart(host);

        Assert.Equal(["资源解压失败，请重新启动游戏再次尝试"], host.Alerts);
        // A missing files.txt is what makes the flow unpack, so a failed unpack must not leave one
        // behind.
        Assert.False(File.Exists(mDevice.DataFolder + "files.txt"));
        Assert.Empty(Directory.EnumerateFiles(mDevice.DataFolder, "*.part", SearchOption.AllDirectories));

        File.WriteAllBytes(Package, whole);
        // The package has to be whole again before this callback runs, as it starts the unpack
        // anew. The old alert is cleared first because RunUntil stops at any recorded alert.
        var retry = host.LastClose!;
        host.Alerts.Clear();
        retry(1);
        RunUntil(() => host.ScriptsStarted, host);

        // One line from the failed try and one from the retry: the button ran the unpack again and
        // did not skip ahead to the check.
        Assert.Equal(2, Shell.Util.DebugLog.Snapshot().Count(l => l == "开始线程解压缩包"));
        Assert.Equal(mV2List, File.ReadAllText(mDevice.DataFolder + "files.txt"));
        // the packaged files came from the package, only the changed one over the network
        Assert.Equal(ChangedNames().Count, flow.DownloadedCount);
        Assert.Equal(2, mDevice.World.Preferences.GetInt(VersionKeys.ResVersion));
    }

    [Fact]
    public void AnUnpackInterruptedHalfWayIsDoneAgainOnTheNextStartAndItsLeftoversSwept()
    {
        // what a crash half-way through leaves: the first entries in place, a zero-byte partial file, no list
        var whole = File.ReadAllBytes(Package);
        using (var half = new MemoryStream(whole[..(whole.Length / 2)]))
            Assert.ThrowsAny<Exception>(() => Zip.UnZipDirectory2(half, mDevice.DataFolder, null, 2048));
        var unpackedBefore = Directory.EnumerateFiles(mDevice.BundleFolder, "*", SearchOption.AllDirectories).Count();
        // Guards the set-up: at least one bundle file and not all of them, or the state would not
        // be a half-done unpack.
        Assert.InRange(unpackedBefore, 1, FileList.Parse(mV1List).Count - 1);
        File.WriteAllBytes(mDevice.BundleFolder + "ui/login.vessk3d.part", []);
        File.WriteAllText(mDevice.DataFolder + "files.txt.last.part", mV1List);
        Assert.False(File.Exists(mDevice.DataFolder + "files.txt"));

        var (flow, host) = BootUpdateScreen();
        flow.StartExtractAndUpdate();
        RunUntil(() => host.ScriptsStarted, host);

        Assert.Contains(Shell.Util.DebugLog.Snapshot(), l => l.StartsWith("无文件开始解压到："));
        Assert.Empty(Directory.EnumerateFiles(mDevice.DataFolder, "*.part", SearchOption.AllDirectories));
        Assert.Equal(ChangedNames().Count, flow.DownloadedCount);
        // Hashing each listed file also covers those the broken unpack had already written.
        foreach (var entry in FileList.Parse(mV2List))
            Assert.Equal(entry.Digest, Shell.Util.Util.md5file(mDevice.BundleFolder + entry.LocalName));
    }
}

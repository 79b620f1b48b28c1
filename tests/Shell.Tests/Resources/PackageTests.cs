/*
 * Exercises package unpacking at two levels: straight through Zip.UnZipDirectory2 and as jobs
 * queued on a started ThreadManager. Packages are built in memory by TestPackage, and every test
 * works in its own ResourceWorld, which is removed on dispose. The direct tests unpack through
 * Unzip into Target and look at the files and the reported progress. The job tests put packages or
 * folders on disk first, start the worker, queue a ThreadEvent built by Job and wait on
 * Notifications, because results arrive on background threads.
 */
using System.Text;
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Resources;

public sealed class PackageTests : IDisposable
{
    private readonly ResourceWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The closing slash matters: the tests append entry names to Target by plain concatenation.
    /// </summary>
    private string Target => Path.Combine(mWorld.Root, "out") + "/";

    /// <summary>
    /// Unpacks from memory into Target and returns the progress values in the order they were
    /// reported.
    /// </summary>
    private List<float> Unzip(byte[] package)
    {
        var progress = new List<float>();
        Zip.UnZipDirectory2(new MemoryStream(package), Target, progress.Add, 2048);
        return progress;
    }

    [Fact]
    public void EntriesAreDecryptedUnderTheirLocalNamesAndFoldersWriteNothing()
    {
        // The byte pattern wraps at 256 (i = 37 gives 259, stored as 3), so a misplaced or cut
        // block shows up in the comparison.
        var big = Enumerable.Range(0, 10_000).Select(i => (byte)(i * 7)).ToArray();
        // The folder entry has no data either, yet it stands first and must not end the archive.
        var progress = Unzip(TestPackage.Make(
            ("a/", null),
            ("a/b/c-0123abcd.txt", Text("hello")),
            ("files.txt", Text("list")),
            ("assetbundle/lua/lua-ffee.vessk3d", big)));

        Assert.Equal("hello", File.ReadAllText(Target + "a/b/c.txt"));
        Assert.Equal("list", File.ReadAllText(Target + "files.txt"));
        Assert.Equal(big, File.ReadAllBytes(Target + "assetbundle/lua/lua.vessk3d"));
        // Paths are listed relative to Target and sorted, so the check ignores the order in which
        // the file system returns them and also catches extra files.
        Assert.Equal(["a/b/c.txt", "assetbundle/lua/lua.vessk3d", "files.txt"],
            Directory.GetFiles(Target, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Target, f)).Order());
        // One report per entry, the folder included. The values may not fall, and the last one
        // need not reach 1.
        Assert.Equal(4, progress.Count);
        Assert.Equal(progress.Order(), progress);
        Assert.InRange(progress[^1], 0.5f, 1f);
    }

    [Fact]
    public void AnEntryOfCompressedSizeZeroEndsTheArchive()
    {
        // A null payload makes a stored entry of size zero. Unlike a folder name ending in a
        // slash, it stops the unpacking, so the entry after it is not written although it has
        // data.
        var progress = Unzip(TestPackage.Make(("first-1.txt", Text("1")), ("empty-2.txt", null), ("after-3.txt", Text("3"))));

        Assert.True(File.Exists(Target + "first.txt"));
        Assert.False(File.Exists(Target + "empty.txt"));
        Assert.False(File.Exists(Target + "after.txt"));
        // Only the first entry reports progress; the ending entry adds no value.
        Assert.Single(progress);
    }

    [Theory]
    [InlineData("../escape-1.txt")]
    [InlineData("assetbundle/../../escape-1.txt")]
    [InlineData("/tmp/absolute-1.txt")]
    [InlineData("C:/drive-1.txt")]
    [InlineData("assetbundle/CON-1.txt")]
    public void EntriesThatWouldLandOutsideAreSkippedAndTheRestGoesOn(string evil)
    {
        // The logging switch and the log are static, so the log is emptied first and the switch is
        // put back in the finally block even when the unpacking throws.
        Config.IsLog = true;
        Shell.Util.DebugLog.Clear();
        try
        {
            Unzip(TestPackage.Make(("before-1.txt", Text("b")), (evil, Text("evil")), ("after-2.txt", Text("a"))));
        }
        finally
        {
            Config.IsLog = false;
        }

        Assert.Equal("b", File.ReadAllText(Target + "before.txt"));
        Assert.Equal("a", File.ReadAllText(Target + "after.txt"));
        // Target is the "out" folder under the root, so both escape names would resolve to
        // escape.txt directly in the root.
        Assert.False(File.Exists(Path.Combine(mWorld.Root, "escape.txt")));
        Assert.False(File.Exists("/tmp/absolute.txt"));
        // Counts text files under the whole root, not just Target. This covers the drive and
        // device names too, which could otherwise turn up as odd files inside Target.
        Assert.Equal(2, Directory.GetFiles(mWorld.Root, "*.txt", SearchOption.AllDirectories).Length);
        Assert.Contains(Shell.Util.DebugLog.Snapshot(), l => l.StartsWith("Package entry '" + evil + "' refused"));
    }

    [Fact]
    public void TheUnpackJobCompletesAfterAnEarlyEndAndFailsOnABadPackage()
    {
        File.WriteAllBytes(Path.Combine(mWorld.Facts.StreamingAssetsPath, "android.vessk"),
            TestPackage.Make(("files-1.txt", Text("list")), ("stop-2.txt", null)));
        File.WriteAllBytes(Path.Combine(mWorld.Facts.StreamingAssetsPath, "broken.vessk"), Text("not a zip"));
        var worker = mWorld.StartWorker();

        var good = new Notifications();
        worker.AddEvent(Job(DownloadEventType.UPDATE_EXTRACT, "android.vessk", mWorld.DataFolder), good.Receive);
        good.WaitFor(DownloadEventType.UPDATE_EXTRACT);
        Assert.Equal("list", File.ReadAllText(mWorld.DataFolder + "files.txt"));
        // With a single entry before the early end, the first progress notification must already
        // equal 1 to two decimals.
        Assert.Equal(1f, Assert.IsType<float>(good.All.First(n => n.evName == DownloadEventType.UPDATE_EXTRACT_PROGRESS).evParam), 2);

        var bad = new Notifications();
        worker.AddEvent(Job(DownloadEventType.UPDATE_EXTRACT, "broken.vessk", mWorld.DataFolder), bad.Receive);
        // Waits for either outcome, so a wrongly reported success fails the next assertion at once
        // instead of running into the timeout.
        var failed = bad.WaitFor(DownloadEventType.UPDATE_EXTRACT, DownloadEventType.UPDATE_FAILED);
        Assert.Equal(DownloadEventType.UPDATE_FAILED, failed.evName);
    }

    [Fact]
    public void CopyJobsCompleteEvenWhenTheSourceIsEmpty()
    {
        var src = Path.Combine(mWorld.Root, "src");
        var empty = Path.Combine(mWorld.Root, "empty");
        Directory.CreateDirectory(Path.Combine(src, "x"));
        Directory.CreateDirectory(empty);
        File.WriteAllText(Path.Combine(src, "x", "a.txt"), "a");
        File.WriteAllText(Path.Combine(src, "b.txt"), "b");
        var worker = mWorld.StartWorker();

        var copy = new Notifications();
        worker.AddEvent(Job(DownloadEventType.UPDATE_STREAM, src, Path.Combine(mWorld.Root, "dst")), copy.Receive);
        // A copy job signals its end with UPDATE_EXTRACT, the same notification as an unpack job.
        copy.WaitFor(DownloadEventType.UPDATE_EXTRACT);
        Assert.Equal("a", File.ReadAllText(Path.Combine(mWorld.Root, "dst", "x", "a.txt")));
        // Two files give two steps: 1/2 = 0.5 after the first and 2/2 = 1 after the second.
        Assert.Equal([0.5f, 1f], copy.All.Where(n => n.evName == DownloadEventType.UPDATE_EXTRACT_PROGRESS).Select(n => (float)n.evParam!));

        var none = new Notifications();
        worker.AddEvent(Job(DownloadEventType.UPDATE_STREAM, empty, Path.Combine(mWorld.Root, "dst2")), none.Receive);
        // With nothing to copy there is no file to trigger a report, so the completion itself is
        // what is awaited; WaitFor throws if it does not come.
        none.WaitFor(DownloadEventType.UPDATE_EXTRACT);
    }

    [Fact]
    public void AJobQueuedDuringAnUnpackWaitsUntilTheUnpackHasFinished()
    {
        // The index stands in the name before the dash, so the local names stay distinct once the
        // digest part is dropped: entry 255 is f255-00ff.bin and becomes f255.bin.
        var entries = Enumerable.Range(0, 300).Select(i => ($"assetbundle/f{i}-{i:x4}.bin", (byte[]?)new byte[20_000])).ToArray();
        File.WriteAllBytes(Path.Combine(mWorld.Facts.StreamingAssetsPath, "android.vessk"), TestPackage.Make(entries));
        var worker = mWorld.StartWorker();
        var unpack = new Notifications();
        // Starts at the largest date, so the comparison below fails if AddEvent returns before the
        // completion was seen.
        var finished = DateTime.MaxValue;
        worker.AddEvent(Job(DownloadEventType.UPDATE_EXTRACT, "android.vessk", mWorld.DataFolder), n =>
        {
            if (n.evName == DownloadEventType.UPDATE_EXTRACT) finished = DateTime.UtcNow;
            unpack.Receive(n);
        });
        // The first progress report proves that the unpack is under way before the second job is
        // queued.
        unpack.WaitFor(DownloadEventType.UPDATE_EXTRACT_PROGRESS);

        // The key and the empty callback are irrelevant here; what is measured is how long
        // AddEvent holds its caller.
        worker.AddEvent(Job("Unknown"), _ => { });
        var returned = DateTime.UtcNow;

        Assert.True(returned >= finished, "AddEvent returned while the unpack was still running");
        Assert.Equal(300, Directory.GetFiles(mWorld.BundleFolder).Length);
    }

    /// <summary>
    /// Builds a job from its key and positional arguments: package name and target folder for an
    /// unpack, source and target folder for a copy. Without arguments evParams gets nothing added.
    /// An array of strings passed alone would be spread into separate arguments.
    /// </summary>
    internal static ThreadEvent Job(string key, params object[] args)
    {
        var ev = new ThreadEvent { Key = key };
        ev.evParams.AddRange(args);
        return ev;
    }
}

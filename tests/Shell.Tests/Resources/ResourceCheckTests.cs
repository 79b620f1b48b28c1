/*
 * Checks how a published file list is compared with the local tree, and how the bundle record is
 * read from a local address. Each test writes local files with Local, describes the wanted state
 * as list lines, and runs them through Check, which parses the list and calls
 * ResourceCheck.CompareAll. One test steps the coroutine form, Compare, by hand instead. The
 * constructor sets the static logging state that some assertions read, and Dispose restores it and
 * deletes the temporary folder.
 */
using System.Collections;
using System.Text;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using Shell.Util;

namespace Shell.Tests.Resources;

public sealed class ResourceCheckTests : IDisposable
{
    private readonly string mRoot = Directory.CreateTempSubdirectory("check-").FullName;
    /// <summary>
    /// Sits one level below mRoot, so a test can place files outside the tree and still have them
    /// removed on dispose.
    /// </summary>
    private string Tree => Path.Combine(mRoot, "assetbundle") + "/";

    public ResourceCheckTests()
    {
        Config.IsLog = true;
        DebugLog.EchoToConsole = false;
        DebugLog.Clear();
    }

    public void Dispose()
    {
        Config.IsLog = false;
        DebugLog.EchoToConsole = true;
        Directory.Delete(mRoot, recursive: true);
    }

    private static string Digest(string text) => MD5.GetMd5String(text);

    /// <summary>
    /// FileList.Check returns null for a refused list; throwing with its reason makes a badly
    /// written test list fail here rather than in the comparison.
    /// </summary>
    private static CheckedFileList Listed(params string[] lines) =>
        FileList.Check(Encoding.UTF8.GetBytes(string.Join("\n", lines)), out var problem) ?? throw new InvalidDataException(problem);

    /// <summary>
    /// Returns the files to download and the entry count taken from the progress callback, which
    /// covers entries that need no download as well.
    /// </summary>
    private (List<NeededFile> Needed, int Entries) Check(params string[] lines)
    {
        var done = 0;
        var needed = ResourceCheck.CompareAll(Listed(lines).Entries, Tree, "http://res/", n => Interlocked.Exchange(ref done, Math.Max(done, n)), _ => { });
        return (needed, done);
    }

    /// <summary>
    /// Writes a file under its local name, without the digest. WriteAllText adds no byte-order
    /// mark, so the file's bytes are just the text and its digest matches Digest of the same text.
    /// </summary>
    private void Local(string name, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Tree + name)!);
        File.WriteAllText(Tree + name, text);
    }

    [Fact]
    public void CurrentFilesStayAndMissingOrChangedOnesAreQueuedOnce()
    {
        Local("ui/same.vessk3d", "same");
        Local("ui/changed.vessk3d", "old");
        var (needed, entries) = Check(
            $"ui/same-{Digest("same")}.vessk3d|{Digest("same")}|1",
            $"ui/changed-{Digest("new")}.vessk3d|{Digest("new")}|2",
            "",
            $"ui/gone-{Digest("g")}.vessk3d|{Digest("g")}|3",
            $"ui/gone-{Digest("g")}.vessk3d|{Digest("g")}|3");

        // Addresses keep the digest in the name while the local path drops it. The doubled "gone"
        // line yields one download.
        Assert.Equal([$"http://res/ui/changed-{Digest("new")}.vessk3d", $"http://res/ui/gone-{Digest("g")}.vessk3d"], needed.Select(n => n.Url));
        Assert.Equal(Tree + "ui/changed.vessk3d", needed[0].LocalFile);
        // The comparison itself deletes the outdated file, before any download has replaced it.
        Assert.False(File.Exists(Tree + "ui/changed.vessk3d"));
        Assert.Equal("same", File.ReadAllText(Tree + "ui/same.vessk3d"));
        // Five lines, one of them empty, make four entries; the duplicate is counted though it is
        // queued once.
        Assert.Equal(4, entries);
    }

    [Theory]
    [InlineData("../victim-1.txt")]
    [InlineData("ui/../../victim-1.txt")]
    [InlineData("{root}/victim-1.txt")]
    public void AListedNameOutsideTheTreeIsRefusedAndTheRestIsChecked(string evil)
    {
        // Attribute arguments must be constants, so the temporary folder is filled in at run time
        // to form an absolute name.
        evil = evil.Replace("{root}", mRoot);
        // a file outside the tree that a differing digest would otherwise delete
        File.WriteAllText(Path.Combine(mRoot, "victim.txt"), "keep me");

        var (needed, _) = Check($"{evil}|{Digest("x")}|1", $"ui/ok-{Digest("ok")}.vessk3d|{Digest("ok")}|1");

        Assert.Equal(["http://res/ui/ok-" + Digest("ok") + ".vessk3d"], needed.Select(n => n.Url));
        Assert.Contains(DebugLog.Snapshot(), l => l.StartsWith("Listed file '" + evil + "' refused"));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(mRoot, "victim.txt")));
    }

    [Fact]
    public void ALocalFileThatCannotBeHashedCountsAsMissing()
    {
        Directory.CreateDirectory(Tree + "ui");
        // A link to a missing target exists by name but cannot be opened, which makes the hashing
        // fail whatever rights the test runs with.
        File.CreateSymbolicLink(Tree + "ui/broken.vessk3d", Path.Combine(mRoot, "no-such-target"));
        Assert.True(File.Exists(Tree + "ui/broken.vessk3d"));

        var (needed, _) = Check($"ui/broken-{Digest("b")}.vessk3d|{Digest("b")}|1");

        Assert.Single(needed);
        Assert.Contains(DebugLog.Snapshot(), l => l.StartsWith("md5file() fail, error:"));
        // The broken link is removed as well, leaving the name free for the download.
        Assert.False(File.Exists(Tree + "ui/broken.vessk3d"));
    }

    [Fact]
    public void TheRoutineHashesOffItsOwnThreadWithoutPausesAndKeepsListOrder()
    {
        var names = Enumerable.Range(0, 300).Select(i => $"f{i:D3}").ToArray();
        // Every third file is present and current: 100 of the 300 stay and 200 are needed.
        foreach (var name in names.Where((_, i) => i % 3 == 0)) Local(name + ".txt", "x");
        var list = Listed(names.Select(n => $"{n}-{Digest("x")}.txt|{Digest("x")}|1").ToArray());
        var caller = Environment.CurrentManagedThreadId;
        // The callback runs on other threads, possibly several at once, hence a concurrent
        // collection.
        var hashingThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        var needed = new List<NeededFile>();

        var routine = ResourceCheck.Compare(list, Tree, "http://res/", needed, _ => hashingThreads.Add(Environment.CurrentManagedThreadId), _ => { });
        // stepped as the frame loop does: resumed only once the awaited condition holds
        var steps = 0;
        while (routine.MoveNext())
        {
            var wait = Assert.IsType<Engine.Routines.WaitUntil>(routine.Current);
            while (!wait.Condition()) Thread.Sleep(1);
            steps++;
        }

        // A single wait spans the whole comparison, so the number of files does not cost extra
        // frames.
        Assert.Equal(1, steps);
        Assert.Equal(300, hashingThreads.Count);
        Assert.DoesNotContain(caller, hashingThreads);
        // The needed files follow the list's order even though the work ran off the calling
        // thread.
        Assert.Equal(names.Where((_, i) => i % 3 != 0).Select(n => $"http://res/{n}-{Digest("x")}.txt"), needed.Select(n => n.Url));
    }

    [Fact]
    public void LeftoverPartialDownloadsAreSweptBeforeTheComparison()
    {
        Local("ui/a.vessk3d.download", "");
        // This folder is not mentioned in the list, so the sweep has to walk the whole tree rather
        // than the listed files.
        Local("deep/er/b.vessk3d.download", "half");
        Local("ui/keep.vessk3d", "keep");

        Check($"ui/keep-{Digest("keep")}.vessk3d|{Digest("keep")}|1");

        Assert.Empty(Directory.EnumerateFiles(Tree, "*.download", SearchOption.AllDirectories));
        Assert.Equal("keep", File.ReadAllText(Tree + "ui/keep.vessk3d"));
    }

    /// <summary>
    /// Three or four slashes after "file:" both lead to a path with one leading slash, and a plain
    /// path comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("file:////data/user/assetbundle/abRecord.txt", "/data/user/assetbundle/abRecord.txt")]
    [InlineData("file:///data/abRecord.txt", "/data/abRecord.txt")]
    [InlineData("/plain/abRecord.txt", "/plain/abRecord.txt")]
    public void LocalFileAddressesNameTheirFile(string address, string path) => Assert.Equal(path, ResourceCheck.LocalPath(address));

    [Fact]
    public void TheRecordIsReadFromItsLocalAddress()
    {
        // written with a byte-order mark, as some editors save UTF-8
        File.WriteAllText(Path.Combine(mRoot, "abRecord.txt"), "Alert.prefab=ui/common.vessk3d\n", Encoding.UTF8);
        // The root already begins with a slash, so the address has the four-slash form.
        Assert.True(ResourceCheck.TryReadRecord("file:///" + mRoot + "/abRecord.txt", out var record, out _));
        // The lookup would miss if the byte-order mark stayed attached to the first key.
        Assert.Equal("ui/common.vessk3d", record["Alert.prefab"]);
        Assert.False(ResourceCheck.TryReadRecord("file:///" + mRoot + "/missing.txt", out _, out var error));
        Assert.NotEmpty(error);
    }
}

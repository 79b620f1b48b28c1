/*
 * Publishes forty generated files on a loopback resource server and pulls them through a
 * DownloadBatch, to check the cap on simultaneous downloads, the reuse of connections and the stop
 * after a failure. InitializeAsync fills mFiles and starts the server whose address the jobs use.
 * Run gives the batch a callback that turns a file into a worker job; the job's closing event goes
 * back to batch.Ended, which makes room for the next file. Jobs end on other threads, so the
 * counters are changed under Interlocked or a lock.
 */
using System.Net;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using StandIns.Resources;

namespace Shell.Tests.Resources;

/// <summary>Several downloads at once through the worker, against the resource stand-in on loopback.</summary>
public sealed class DownloadBatchTests : IAsyncLifetime
{
    private const int FileCount = 40;
    private readonly ResourceWorld mWorld = new();
    private ResourceServer mServer = null!;
    private readonly List<NeededFile> mFiles = new();

    private string Published => Path.Combine(mWorld.Root, "published");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Published);
        for (var i = 0; i < FileCount; i++)
        {
            // Byte b is b * (i + 1) cut to eight bits, so file 1 begins 0, 2, 4. Lengths run from
            // 20,000 to 59,000 bytes, and no two files share a digest or a size.
            var bytes = Enumerable.Range(0, 20_000 + i * 1000).Select(b => (byte)(b * (i + 1))).ToArray();
            var digest = MD5.Hex(System.Security.Cryptography.MD5.HashData(bytes));
            File.WriteAllBytes(Path.Combine(Published, $"f{i:D2}-{digest}.bin"), bytes);
            // The digest is part of the published name but not of the local one. The size is in
            // KiB and keeps its fraction (20,000 bytes is 19.53), because the byte limit of the
            // download is worked out from it.
            mFiles.Add(new NeededFile($"/f{i:D2}-{digest}.bin", mWorld.BundleFolder + $"f{i:D2}.bin", digest, bytes.Length / 1024d, ""));
        }
        mServer = new ResourceServer(Published, IPAddress.Loopback, 0).Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since the folder it serves lies under mWorld.Root.
        await mServer.DisposeAsync();
        mWorld.Dispose();
    }

    /// <summary>Runs a batch to its end, tracking how many downloads were running at once.</summary>
    private (DownloadBatch Batch, int MostAtOnce, int Begun, int BegunAtFailure) Run(IReadOnlyList<NeededFile> files, int parallelism)
    {
        var worker = mWorld.StartWorker();
        var running = 0;
        var most = 0;
        var begun = 0;
        // -1 means no failure yet. The CompareExchange below replaces only that value, so a second
        // failure cannot overwrite the count taken at the first.
        var begunAtFailure = -1;
        DownloadBatch? batch = null;
        void Ended(NotiData data)
        {
            if (data.evName is not (DownloadEventType.UPDATE_DOWNLOAD or DownloadEventType.UPDATE_FAILED)) return;
            // Must come before batch.Ended, which may start the next file from inside the call.
            // The other way round, a batch limited to 1 would be measured as 2 at once.
            Interlocked.Decrement(ref running);
            batch!.Ended(data.evFile!, data.evName == DownloadEventType.UPDATE_DOWNLOAD);
            if (data.evName == DownloadEventType.UPDATE_FAILED) Interlocked.CompareExchange(ref begunAtFailure, Volatile.Read(ref begun), -1);
        }
        batch = new DownloadBatch(files, parallelism, f =>
        {
            Interlocked.Increment(ref begun);
            var now = Interlocked.Increment(ref running);
            // Starts can come from several threads, and the compare and the write must happen as
            // one step or a higher peak could be lost.
            lock (files) most = Math.Max(most, now);
            var job = PackageTests.Job(DownloadEventType.UPDATE_DOWNLOAD, mServer.BaseAddress + f.Url, f.LocalFile);
            job.evParams.Add(f.Digest);
            job.evParams.Add(FileDownload.MaxBytesFor(f.SizeKiB).ToString(System.Globalization.CultureInfo.InvariantCulture));
            worker.AddEvent(job, Ended);
        });
        batch.Start();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!batch.IsFinished && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.True(batch.IsFinished, "the batch did not finish");
        return (batch, most, begun, begunAtFailure);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AllFilesArriveVerifiedWithAtMostTheConfiguredNumberAtOnceOverKeptConnections(int parallelism)
    {
        var (batch, most, begun, _) = Run(mFiles, parallelism);

        Assert.Null(batch.Failure);
        Assert.Equal(FileCount, begun);
        Assert.InRange(most, 1, parallelism);
        if (parallelism > 1) Assert.True(most > 1, "never more than one download at once");
        foreach (var f in mFiles) Assert.Equal(f.Digest, MD5.PathFile(f.LocalFile));
        // kept alive: a handful of connections for forty files
        Assert.InRange(mServer.Connections, 1, parallelism);
    }

    [Fact]
    public void AFailureStopsNewDownloadsAndTheBatchEndsOnceTheRunningOnesHaveEnded()
    {
        var files = mFiles.ToList();
        // Only the address changes, to a file the server does not have. ToList made a copy, so
        // mFiles keeps its good entry.
        files[5] = files[5] with { Url = "/missing-0.bin" };

        var (batch, _, begun, begunAtFailure) = Run(files, 3);

        Assert.Equal("/missing-0.bin", batch.Failure?.Url);
        // only a start already decided by another thread as the failure came in may follow it
        Assert.InRange(begun - begunAtFailure, 0, 2);
        // The bad file is the sixth, so at least six begin; fewer than forty shows that the tail
        // of the list was not started.
        Assert.InRange(begun, 6, FileCount - 1);
        Assert.False(File.Exists(files[5].LocalFile));
        Assert.False(File.Exists(files[^1].LocalFile));
    }
}

/*
 * Drives the worker's downloads against a local server for a published folder, and against a
 * hostile server whose bodies stall or overrun. Download queues one job and returns the collector
 * of its notifications; a test waits there for success or failure and then inspects the target
 * file. xUnit awaits InitializeAsync before each case and DisposeAsync after it, so each has its
 * own folder and server. The remaining tests cover the size cap on lists, the speed text and which
 * paths the local server answers.
 */
using Shell.Core;
using System.Net;
using System.Text;
using Shell.Net;
using Shell.Resources;
using StandIns.Resources;

namespace Shell.Tests.Resources;

public sealed class WorkerDownloadTests : IAsyncLifetime
{
    private readonly ResourceWorld mWorld = new();
    private ResourceServer mServer = null!;
    /// <summary>
    /// The pattern repeats every 251 bytes, a prime, so it does not line up with buffers sized in
    /// powers of two, and a lost or doubled block changes the content.
    /// </summary>
    private readonly byte[] mPayload = Enumerable.Range(0, 300_000).Select(i => (byte)(i % 251)).ToArray();

    private string Published => Path.Combine(mWorld.Root, "published");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Published);
        File.WriteAllBytes(Path.Combine(Published, "big-1.bin"), mPayload);
        // Port 0 lets the system choose a free port, so tests must take the address from the
        // server once it has started.
        mServer = new ResourceServer(Published, IPAddress.Loopback, 0).Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server stops first because its folder lies under the world's root.
        await mServer.DisposeAsync();
        mWorld.Dispose();
    }

    private (Notifications Seen, string Target) Download(ThreadManager worker, string url, string? digest, long? maxBytes = null)
    {
        var target = mWorld.BundleFolder + "big.bin";
        var seen = new Notifications();
        var job = PackageTests.Job(DownloadEventType.UPDATE_DOWNLOAD, url, target);
        // The parameters are read by position, digest before size limit. A limit without a digest
        // therefore needs an empty entry in the digest's place; with neither, nothing is added.
        if (digest is not null || maxBytes is not null) job.evParams.Add(digest ?? "");
        if (maxBytes is not null) job.evParams.Add(maxBytes.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        worker.AddEvent(job, seen.Receive);
        return (seen, target);
    }

    [Fact]
    public void AVerifiedDownloadReplacesTheFileAndReportsProgress()
    {
        var worker = mWorld.StartWorker();
        Directory.CreateDirectory(mWorld.BundleFolder);
        // An existing file makes this a test of replacement and not just of creation.
        File.WriteAllText(mWorld.BundleFolder + "big.bin", "old");

        var (seen, target) = Download(worker, mServer.BaseAddress + "/big-1.bin", MD5.Hex(System.Security.Cryptography.MD5.HashData(mPayload)));

        Assert.Equal(target, seen.WaitFor(DownloadEventType.UPDATE_DOWNLOAD).evParam);
        Assert.Equal(mPayload, File.ReadAllBytes(target));
        // The last progress text must carry the full 300000 bytes, followed by the speed with two
        // decimals.
        var last = (string)seen.All.Last(n => n.evName == DownloadEventType.UPDATE_PROGRESS).evParam!;
        Assert.Matches(@"^300000\|\(\d+\.\d\d kb/s\)$", last);
        Assert.DoesNotContain(seen.All, n => n.evName == DownloadEventType.UPDATE_FAILED);
        Assert.False(File.Exists(target + ".download"));
    }

    /// <summary>
    /// Mismatch receives the whole body and then fails on the digest; refused connects to a port
    /// where no listener is expected. Its error text depends on the system, so the expected reason
    /// is empty and matches any message.
    /// </summary>
    [Theory]
    [InlineData("mismatch", "does not match")]
    [InlineData("missing", "HTTP 404")]
    [InlineData("refused", "")]
    public void AFailedDownloadIsReportedAndLeavesTheLocalFileAlone(string kind, string reason)
    {
        var worker = mWorld.StartWorker();
        Directory.CreateDirectory(mWorld.BundleFolder);
        File.WriteAllText(mWorld.BundleFolder + "big.bin", "old");
        var url = kind switch
        {
            "missing" => mServer.BaseAddress + "/nothing-2.bin",
            "refused" => "http://127.0.0.1:1/big-1.bin",
            _ => mServer.BaseAddress + "/big-1.bin",
        };

        var (seen, target) = Download(worker, url, kind == "mismatch" ? new string('0', 32) : null);

        // Waits for either outcome, so an unexpected success fails at the next assertion instead
        // of waiting for a failure that never comes.
        var failed = seen.WaitFor(DownloadEventType.UPDATE_DOWNLOAD, DownloadEventType.UPDATE_FAILED);
        Assert.Equal(DownloadEventType.UPDATE_FAILED, failed.evName);
        Assert.StartsWith(target + "|", (string)failed.evParam!);
        Assert.Contains(reason, (string)failed.evParam!);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.False(File.Exists(target + ".download"));
    }

    [Fact]
    public void AStalledDownloadTimesOutAsAFailure()
    {
        using var stalling = new HostileHttpServer(HostileHttpServer.Mode.Stall);
        var worker = mWorld.StartWorker();
        // Set before the job is queued, so that the download runs with the short limit; the
        // expected message shows the same value as 0.3 s.
        worker.StallTimeout = TimeSpan.FromMilliseconds(300);

        var (seen, target) = Download(worker, stalling.Url, null);

        var failed = seen.WaitFor(DownloadEventType.UPDATE_DOWNLOAD, DownloadEventType.UPDATE_FAILED);
        Assert.Equal(DownloadEventType.UPDATE_FAILED, failed.evName);
        Assert.Contains("no data for 0.3 s", (string)failed.evParam!);
        // The ten bytes sent before the stall must have been reported. The speed varies, so the
        // expected text borrows it from the notification itself, which leaves only the count
        // fixed.
        Assert.Contains(seen.All, n => n.evName == DownloadEventType.UPDATE_PROGRESS && (string)n.evParam! == "10|(" + ((string)n.evParam!).Split("|(")[1]);
        Assert.False(File.Exists(target));
    }

    [Theory]
    [InlineData(HostileHttpServer.Mode.HugeLength, "the server announces 1000000000000 bytes, more than the")]
    [InlineData(HostileHttpServer.Mode.Endless, "the body runs past the")]
    public void ABodyBeyondTheListedSizeIsRefusedNearThatSize(HostileHttpServer.Mode mode, string reason)
    {
        using var hostile = new HostileHttpServer(mode);
        var worker = mWorld.StartWorker();
        // a 35 KiB file, as the list announces it
        var cap = FileDownload.MaxBytesFor(35);

        var (seen, target) = Download(worker, hostile.Url, null, cap);

        var failed = seen.WaitFor(DownloadEventType.UPDATE_DOWNLOAD, DownloadEventType.UPDATE_FAILED);
        Assert.Equal(DownloadEventType.UPDATE_FAILED, failed.evName);
        Assert.Contains(reason, (string)failed.evParam!);
        // MaxBytesFor takes KiB: 35 means 35,840 bytes, and the cap may exceed that only up to
        // 40,960.
        Assert.InRange(cap, 35 * 1024, 40 * 1024);
        // The byte count is the part before the bar. An announced length can be refused before any
        // progress is reported, and Max would throw on an empty sequence, hence the default of 0.
        var received = seen.All.Where(n => n.evName == DownloadEventType.UPDATE_PROGRESS).Select(n => long.Parse(((string)n.evParam!).Split('|')[0])).DefaultIfEmpty(0).Max();
        Assert.True(received <= cap, $"{received} bytes reported, over the {cap} allowed");
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(target + FileDownload.PartialSuffix));
    }

    [Theory]
    [InlineData(HostileHttpServer.Mode.HugeLength, "announces")]
    [InlineData(HostileHttpServer.Mode.Endless, "longer than")]
    public async Task ListsAndDocumentsAreCappedToo(HostileHttpServer.Mode mode, string reason)
    {
        using var hostile = new HostileHttpServer(mode);
        var (bytes, error) = await ResourceCheck.FetchAsync(hostile.Url, TimeSpan.FromSeconds(20), RemoteFileList.MaxBytes);
        Assert.Null(bytes);
        Assert.Contains(reason, error);
        // Counts what the server sent, not what the client read. The extra 8 MiB leaves room for
        // data already in socket buffers when the client stops.
        Assert.InRange(hostile.BodyBytesSent, 0, RemoteFileList.MaxBytes + 8 * 1024 * 1024);
    }

    /// <summary>
    /// 1536 bytes are 1.5 KiB, and 1.5 KiB in half a second is 3.00 KiB per second.
    /// </summary>
    [Fact]
    public void TheSpeedIsKibPerSecondWithTwoDecimals() => Assert.Equal("3.00", FileDownload.Speed(1536, 0.5));

    [Fact]
    public async Task QueryStringsAreIgnoredAndNamesOutsideTheRootAreNotServed()
    {
        using var http = new HttpClient();
        Assert.Equal(mPayload.Length, (await http.GetByteArrayAsync(mServer.BaseAddress + "/big-1.bin?rnd=42")).Length);
        // This file really exists one level above the published folder, so a 404 means it was
        // withheld, not that it was missing. The second file is the control: the same raw request
        // form gets a 200 inside the folder.
        File.WriteAllText(Path.Combine(mWorld.Root, "secret.txt"), "s");
        File.WriteAllText(Path.Combine(Published, "inside.txt"), "i");
        // sent raw: an HTTP client would tidy the dot segments away before they reach the server
        Assert.StartsWith("HTTP/1.1 404", await RawGet("/../secret.txt"));
        // The same path with its dots percent-encoded, so the server must also hold to its root
        // after decoding.
        Assert.StartsWith("HTTP/1.1 404", await RawGet("/%2e%2e/secret.txt"));
        Assert.StartsWith("HTTP/1.1 200", await RawGet("/inside.txt"));
    }

    private async Task<string> RawGet(string target)
    {
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, mServer.Port);
        var stream = client.GetStream();
        // Connection: close is needed because the read below ends only when the server closes the
        // connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return await reader.ReadToEndAsync();
    }
}

/*
 * Measures three stages of a resource update in turn: checking local files against a list,
 * unpacking an encrypted ZIP package, and downloading a large file with digest verification. Each
 * stage builds its own input under one temporary root, times the same operation for the requested
 * number of runs and prints figures based on the median. The root is deleted at the end even when
 * a stage throws. Input comes from seeded noise, so its content is the same on each start.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using StandIns.Resources;

// Resource update benchmarks, run on demand: dotnet run -c Release --project bench/ResourceBench [-- --runs N]
var runs = args.Length == 2 && args[0] == "--runs" ? int.Parse(args[1]) : 5;
var root = Directory.CreateTempSubdirectory("resource-bench-").FullName;
try
{
    Console.WriteLine($"runs per measurement: {runs} (median shown)");
    CheckBench(root, runs);
    UnpackBench(root, runs);
    await DownloadBench(root, runs);
}
finally
{
    Directory.Delete(root, recursive: true);
}

// Sorts the caller's list in place and needs at least one value. Five values give the one at index
// 2; four give the mean of those at indexes 1 and 2.
static double Median(List<double> values)
{
    values.Sort();
    return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
}

static byte[] Noise(int length, int seed)
{
    var bytes = new byte[length];
    new Random(seed).NextBytes(bytes);
    return bytes;
}

// The check over 2,000 listed files that are all current: dominated by hashing every local file.
static void CheckBench(string root, int runs)
{
    const int files = 2000, size = 32 * 1024;
    var tree = Path.Combine(root, "tree") + "/";
    var lines = new List<string>();
    for (var i = 0; i < files; i++)
    {
        // Spreads the files over 40 folders, 50 in each, under the local name without a digest.
        var local = $"ui/m{i % 40}/f{i}.vessk3d";
        var bytes = Noise(size, i);
        Directory.CreateDirectory(Path.GetDirectoryName(tree + local)!);
        File.WriteAllBytes(tree + local, bytes);
        var digest = MD5.Hex(System.Security.Cryptography.MD5.HashData(bytes));
        // A list line holds the published name with the digest in it, the digest again, and the
        // size in KiB, here 32.
        lines.Add($"ui/m{i % 40}/f{i}-{digest}.vessk3d|{digest}|{size / 1024d}");
    }
    var list = FileList.Check(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines)), out var problem) ?? throw new InvalidDataException(problem);
    var times = new List<double>();
    for (var r = 0; r < runs; r++)
    {
        var watch = Stopwatch.StartNew();
        var needed = ResourceCheck.CompareAll(list.Entries, tree, "http://unused/", _ => { }, _ => { });
        watch.Stop();
        // An untouched tree must need no files. Any hit means the list and the tree disagree, and
        // the time would then not be that of a fully current check.
        if (needed.Count != 0) throw new InvalidOperationException("the check found differences in an unchanged tree");
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    var ms = Median(times);
    Console.WriteLine($"check of {files} listed files ({files * size / 1048576d:0} MiB): {ms:0.0} ms, {ms * 1000 / files:0.0} µs per file, {files * (double)size / 1048576 / (ms / 1000):0} MiB/s hashed");

}

// Unpacking the first-run package: ZIP reading, inflating, AES decryption and writing, in MB/s of plaintext.
static void UnpackBench(string root, int runs)
{
    const int files = 200, size = 256 * 1024;
    var package = Path.Combine(root, "android.vessk");
    long plain = 0;
    // The block closes the archive before it is read, because the ZIP directory is written only on
    // disposal.
    using (var zip = new ZipArchive(File.Create(package), ZipArchiveMode.Create))
    {
        for (var i = 0; i < files; i++)
        {
            // half noise, half repeated text, like a mix of pictures and scripts
            var bytes = i % 2 == 0 ? Noise(size, i) : System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local x = require('module')\n", size / 28)));
            // Counted from the real length because the text entries fall slightly short: 262144 /
            // 28 rounds down to 9362 repeats, which make 262136 bytes.
            plain += bytes.Length;
            using var s = zip.CreateEntry($"assetbundle/ui/f{i}-{i:x8}.vessk3d").Open();
            // The entry is encrypted first and compressed second, so deflate works on ciphertext
            // and unpacking has to inflate before it decrypts.
            s.Write(AesTool.Encrypt2(bytes, Config.Secret));
        }
    }
    var times = new List<double>();
    for (var r = 0; r < runs; r++)
    {
        // A fresh folder per run means no run overwrites the files of another; deleting it comes
        // after the watch has stopped and is not timed.
        var target = Path.Combine(root, "unpacked" + r) + "/";
        var watch = Stopwatch.StartNew();
        using (var stream = File.OpenRead(package)) Zip.UnZipDirectory2(stream, target, null, 2048);
        watch.Stop();
        times.Add(watch.Elapsed.TotalSeconds);
        Directory.Delete(target, recursive: true);
    }
    var seconds = Median(times);
    Console.WriteLine($"unpack of {files} entries, {plain / 1e6:0.0} MB plaintext ({new FileInfo(package).Length / 1e6:0.0} MB package): {seconds * 1000:0} ms, {plain / 1e6 / seconds:0.0} MB/s");
}

// Downloads through the worker from the local resource server over loopback, verified against their digest.
static async Task DownloadBench(string root, int runs)
{
    const int size = 64 * 1024 * 1024;
    var published = Path.Combine(root, "published");
    Directory.CreateDirectory(published);
    var bytes = Noise(size, 7);
    File.WriteAllBytes(Path.Combine(published, "big-1.bin"), bytes);
    var digest = MD5.Hex(System.Security.Cryptography.MD5.HashData(bytes));
    // Port 0 lets the system pick a free port, so the jobs take their address from
    // server.BaseAddress.
    await using var server = new ResourceServer(published, IPAddress.Loopback, 0).Start();

    var facts = new AppFacts { PersistentDataPath = Path.Combine(root, "data"), DataPath = root, StreamingAssetsPath = root, Platform = PlatformCode.Android };
    using var world = new World(facts);
    var worker = new SceneObject(world, SceneName.APP_OBJECT).AddComponent<ThreadManager>();
    world.Frame(0.016f);

    var times = new List<double>();
    for (var r = 0; r < runs; r++)
    {
        // A new completion source per run, since one can be completed only once.
        var done = new TaskCompletionSource<string>();
        var job = new ThreadEvent { Key = DownloadEventType.UPDATE_DOWNLOAD };
        // The parameters go by position: source address, local path, expected digest.
        job.evParams.AddRange([server.BaseAddress + "/big-1.bin", Path.Combine(root, "data", "big.bin"), digest]);
        var watch = Stopwatch.StartNew();
        worker.AddEvent(job, n =>
        {
            // Only success and failure end the wait; other events are ignored. TrySetResult keeps
            // the first outcome and does not throw if another one follows.
            if (n.evName == DownloadEventType.UPDATE_DOWNLOAD) done.TrySetResult("ok");
            else if (n.evName == DownloadEventType.UPDATE_FAILED) done.TrySetResult((string)n.evParam!);
        });
        var outcome = await done.Task;
        watch.Stop();
        if (outcome != "ok") throw new InvalidOperationException("download failed: " + outcome);
        times.Add(watch.Elapsed.TotalSeconds);
    }
    var seconds = Median(times);
    Console.WriteLine($"download of {size / 1048576} MiB from the local server (verified): {seconds * 1000:0} ms, {size / 1048576d / seconds:0} MiB/s");
}

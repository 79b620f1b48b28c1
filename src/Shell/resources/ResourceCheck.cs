using System.Collections;
using Engine.Assets;
using Engine.Routines;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The parts of the resource update that the start-up screen and the city screen share: fetching a list,
/// comparing it with the local tree, reading the bundle record. Routines run on the main thread.
/// </summary>
public static class ResourceCheck
{
    /// <summary>Cap of a small document fetched whole (a digest file, a channel file).</summary>
    public const long MaxDocumentBytes = 1024 * 1024;

    // lists, digests and signatures are text: a server that gzips them saves most of their bytes
    private static readonly HttpClient mHttp = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All });

    /// <summary>The result of a fetch: the bytes, or the error that stopped it.</summary>
    public sealed class FetchResult
    {
        public byte[]? Bytes;
        public string? Error;
    }

    /// <summary>Fetches <paramref name="url"/> off the main thread and resumes when it is done or has timed out.</summary>
    public static IEnumerator Fetch(string url, TimeSpan timeout, FetchResult result, long maxBytes = MaxDocumentBytes)
    {
        var task = FetchAsync(url, timeout, maxBytes);
        yield return new WaitUntil(() => task.IsCompleted);
        (result.Bytes, result.Error) = task.Result;
    }

    /// <summary>A GET with a time-out: the body, or a failure text; a body over <paramref name="maxBytes"/> is refused unread.</summary>
    internal static async Task<(byte[]?, string?)> FetchAsync(string url, TimeSpan timeout, long maxBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await mHttp.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > maxBytes)
                return (null, $"the answer announces {response.Content.Headers.ContentLength} bytes, more than the {maxBytes} allowed");
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var bytes = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (bytes.Length + read > maxBytes) return (null, $"the answer is longer than the {maxBytes} bytes allowed");
                bytes.Write(chunk, 0, read);
                Shell.Net.NetCounters.AddHttpReceived(read);
            }
            return (bytes.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return (null, $"no answer within {timeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>
    /// Compares every entry of a checked list with the files under <paramref name="abDataPath"/>, off the main
    /// thread: a file that is missing, differs from its digest or cannot be read is deleted and added to
    /// <paramref name="needed"/> (once per address, in list order, each announced through <paramref name="missing"/>).
    /// A stored name that would land outside the folder is logged and skipped. <paramref name="entriesDone"/> gets the
    /// number of entries compared so far, from the hashing threads. Leftover partial downloads are swept first.
    /// </summary>
    public static IEnumerator Compare(CheckedFileList list, string abDataPath, string baseUrl, List<NeededFile> needed,
        Action<int> entriesDone, Action<NeededFile> missing)
    {
        var task = Task.Run(() => CompareAll(list.Entries, abDataPath, baseUrl, entriesDone, missing));
        yield return new WaitUntil(() => task.IsCompleted);
        needed.AddRange(task.Result);
    }

    /// <summary>The comparison itself: hashes in parallel, then gathers the needed files in list order. Any thread.</summary>
    public static List<NeededFile> CompareAll(IReadOnlyList<FileListEntry> entries, string abDataPath, string baseUrl,
        Action<int> entriesDone, Action<NeededFile> missing)
    {
        PartialFiles.Sweep(abDataPath, FileDownload.PartialSuffix);
        var localFiles = new string?[entries.Count];
        var current = new bool[entries.Count];
        var done = 0;
        Parallel.For(0, entries.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) }, i =>
        {
            (localFiles[i], current[i]) = CompareEntry(entries[i], abDataPath);
            entriesDone(Interlocked.Increment(ref done));
        });
        var urls = new HashSet<string>(StringComparer.Ordinal);
        var needed = new List<NeededFile>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (localFiles[i] is not { } localFile || current[i]) continue;
            var entry = entries[i];
            var url = baseUrl + entry.StoredName;
            if (!urls.Add(url)) continue;
            var file = new NeededFile(url, localFile, entry.Digest, entry.SizeKiB, entry.SizeText);
            missing(file);
            needed.Add(file);
        }
        return needed;
    }

    /// <summary>The local file of an entry (none when refused) and whether it already holds the listed bytes.</summary>
    private static (string?, bool) CompareEntry(FileListEntry entry, string abDataPath)
    {
        if (!SafePath.TryCombine(abDataPath, entry.LocalName.Trim(), out var localFile, out var reason))
        {
            Logger.Log("Listed file '" + entry.StoredName + "' refused: " + reason);
            return (null, false);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(localFile)!);
            if (File.Exists(localFile) && LocalDigest(localFile) == entry.Digest) return (localFile, true);
            if (File.Exists(localFile)) File.Delete(localFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left to the download, whose failure the update then reports
            Logger.Log("Local file '" + localFile + "' could not be prepared: " + e.Message);
        }
        return (localFile, false);
    }

    /// <summary>Writes the fetched list, byte for byte, as the tree's "files.txt"; a failure is logged.</summary>
    public static bool TrySaveList(string dataPath, byte[] list)
    {
        try
        {
            Directory.CreateDirectory(dataPath);
            File.WriteAllBytes(dataPath + "files.txt", list);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log("files.txt could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>The file's digest; a file that cannot be read has none and counts as missing.</summary>
    private static string? LocalDigest(string file)
    {
        try
        {
            return Util.Util.md5file(file);
        }
        catch (IOException e)
        {
            Logger.Log(e.Message + " (" + file + "; downloaded again)");
            return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="batch"/> until every download has ended; when one failed, logs it and runs
    /// <paramref name="failed"/> with it.
    /// </summary>
    public static IEnumerator DownloadAll(DownloadBatch batch, Action<NeededFile> failed)
    {
        batch.Start();
        yield return new WaitUntil(() => batch.IsFinished);
        if (batch.Failure is not { } file) yield break;
        Logger.Log("下载失败：" + file.Url);
        failed(file);
    }

    /// <summary>Attempts at reading the bundle record before giving up.</summary>
    public const int RecordAttempts = 5;

    /// <summary>
    /// Reads the bundle record of the resource tree and hands it to the asset manager, then runs
    /// <paramref name="loaded"/>; a missing or unreadable record is retried every 2 s, <see cref="RecordAttempts"/>
    /// times, then <paramref name="gaveUp"/> runs.
    /// </summary>
    public static IEnumerator LoadRecord(Action loaded, Action gaveUp)
    {
        var address = AssetURI.persistentDataPlatformPath + BundleRecord.FileName;
        for (var attempt = 1; ; attempt++)
        {
            Logger.Log("Check Assetbundle Record:" + address);
            if (TryReadRecord(address, out var record, out var error))
            {
                AssetManager.Instace.Initialization(record);
                Logger.Log("Check Assetbundle Record Success!");
                loaded();
                yield break;
            }
            Logger.Log("Loading Assetbundle Record Failure! " + error);
            if (attempt == RecordAttempts)
            {
                gaveUp();
                yield break;
            }
            yield return new WaitSeconds(2f);
        }
    }

    /// <summary>
    /// The plain path of a local-file address: "file://" + folder as the path builders write it (so
    /// "file:////data/x" for the folder "/data") names the file "/data/x".
    /// </summary>
    public static string LocalPath(string address)
    {
        if (!address.StartsWith("file:", StringComparison.Ordinal)) return address;
        var rest = address["file:".Length..].TrimStart('/');
        return Path.IsPathRooted(rest) ? rest : "/" + rest;
    }

    /// <summary>Reads the bundle record at a local-file address ("file:///…/abRecord.txt" or a plain path).</summary>
    public static bool TryReadRecord(string address, out Dictionary<string, string> record, out string error)
    {
        record = new Dictionary<string, string>();
        error = "";
        try
        {
            var path = LocalPath(address);
            record = BundleRecord.Parse(File.ReadAllBytes(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}

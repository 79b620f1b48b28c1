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
    /// <summary>Lines between two pauses of the comparison, so hashing does not freeze the screen.</summary>
    public const int LinesPerPause = 50;

    // lists, digests and signatures are text: a server that gzips them saves most of their bytes
    private static readonly HttpClient mHttp = new(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.All });

    /// <summary>The result of a fetch: the bytes, or the error that stopped it.</summary>
    public sealed class FetchResult
    {
        public byte[]? Bytes;
        public string? Error;
    }

    /// <summary>Fetches <paramref name="url"/> off the main thread and resumes when it is done or has timed out.</summary>
    public static IEnumerator Fetch(string url, TimeSpan timeout, FetchResult result)
    {
        var task = FetchAsync(url, timeout);
        yield return new WaitUntil(() => task.IsCompleted);
        (result.Bytes, result.Error) = task.Result;
    }

    /// <summary>A GET with a time-out: the body, or a failure text.</summary>
    internal static async Task<(byte[]?, string?)> FetchAsync(string url, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await mHttp.GetAsync(url, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return (await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false), null);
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
    /// Compares every line of a file list with the files under <paramref name="abDataPath"/>: a file that is
    /// missing, differs from its digest or cannot be read is deleted and added to <paramref name="needed"/>
    /// (once per address). A stored name that would land outside the folder is logged and skipped.
    /// <paramref name="lineDone"/> runs after every non-empty line; the routine pauses 0.1 s at every
    /// fiftieth line.
    /// </summary>
    public static IEnumerator Compare(string[] lines, string abDataPath, string baseUrl, List<NeededFile> needed,
        Action lineDone, Action<NeededFile> missing)
    {
        var urls = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            if (FileList.ParseLine(lines[i], i) is { } entry) CompareEntry(entry, lines[i], abDataPath, baseUrl, needed, urls, missing);
            lineDone();
            if (i % LinesPerPause == 0) yield return new WaitSeconds(0.1f);
        }
    }

    private static void CompareEntry(FileListEntry entry, string line, string abDataPath, string baseUrl, List<NeededFile> needed,
        HashSet<string> urls, Action<NeededFile> missing)
    {
        if (!SafePath.TryCombine(abDataPath, entry.LocalName.Trim(), out var localFile, out var reason))
        {
            Logger.Log("Listed file '" + entry.StoredName + "' refused: " + reason);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(localFile)!);
            if (File.Exists(localFile) && LocalDigest(localFile) == entry.Digest) return;
            if (File.Exists(localFile)) File.Delete(localFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left to the download, whose failure the update then reports
            Logger.Log("Local file '" + localFile + "' could not be prepared: " + e.Message);
        }
        var url = baseUrl + entry.StoredName;
        if (!urls.Add(url)) return;
        var file = new NeededFile(url, localFile, entry.Digest, entry.SizeKiB, line.Split('|')[2]);
        missing(file);
        needed.Add(file);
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
    /// Downloads the files one at a time through <paramref name="begin"/>, waiting for each to be reported done or
    /// failed; stops at the first failure, which <paramref name="failed"/> then reports.     /// </summary>
    public static IEnumerator DownloadEach(IReadOnlyList<NeededFile> files, Action<NeededFile> begin, Func<string, bool> isDone,
        Func<string, bool> isFailed, Action<NeededFile> failed)
    {
        foreach (var file in files)
        {
            begin(file);
            yield return new WaitUntil(() => isDone(file.LocalFile) || isFailed(file.LocalFile));
            if (!isFailed(file.LocalFile)) continue;
            Logger.Log("下载失败：" + file.Url);
            failed(file);
            yield break;
        }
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

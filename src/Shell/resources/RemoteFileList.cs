using System.Collections;
using Engine.Platform;
using Shell.Resources.Signing;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The one way a file list from the resource server is taken in: fetched (at most <see cref="MaxBytes"/>) with its
/// signature checked, checked as a whole by <see cref="FileList.Check"/>, and only once accepted written as the
/// tree's "files.txt".
/// A list that fails any step is a failed check: nothing is written or recorded, so the next start checks again.
/// Main thread (the fetch runs on the pool).
/// </summary>
public static class RemoteFileList
{
    /// <summary>Far above any real list (a 200,000-line list is about 20 MiB), far below a full disk.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>What the fetch ended with: the accepted list, or the reason it was refused.</summary>
    public sealed class Result
    {
        public CheckedFileList? List;
        public string? Error;
    }

    /// <summary>Fetches the list at <paramref name="url"/>, checks it and keeps it under <paramref name="dataPath"/> + "files.txt".</summary>
    public static IEnumerator Fetch(AppFacts app, string url, string dataPath, TimeSpan timeout, Result result)
    {
        var fetch = new ResourceCheck.FetchResult();
        yield return UpdateSignatures.FetchVerified(app, url, timeout, fetch, new UpdateSignatures.Verdict(), MaxBytes);
        if (fetch.Bytes is not { } bytes)
        {
            result.Error = fetch.Error;
            yield break;
        }
        var list = FileList.Check(bytes, out var problem);
        if (list is null)
        {
            result.Error = "the answer is not a file list: " + problem;
            yield break;
        }
        if (!ResourceCheck.TrySaveList(dataPath, bytes))
        {
            result.Error = "files.txt could not be written";
            yield break;
        }
        result.List = list;
    }

    /// <summary>Logs a refused list the way the check does.</summary>
    public static void LogFailure(Result result) => Logger.Log("加载远程MD5列表失败:" + result.Error);
}

using System.Collections;
using Engine.Routines;

namespace Shell.Resources;

/// <summary>
/// One request of the start-up screen: an HTTP GET or a local "file://" read, with a time-out. The routine resumes
/// the caller when the answer or the error is in. Once <see cref="Release"/> has been called its answer is ignored.
/// Main thread.
/// </summary>
public sealed class StartupRequest(string url, TimeSpan timeout)
{
    public string Url { get; } = url;
    public byte[]? Bytes { get; private set; }
    public string? Error { get; private set; }
    public bool IsDone { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>The answer as UTF-8 text; empty without an answer.</summary>
    public string Text => Bytes is null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    public void Release() => IsReleased = true;

    public IEnumerator Send()
    {
        if (Url.StartsWith("file:", StringComparison.Ordinal))
        {
            var read = Task.Run(() => ReadLocal(ResourceCheck.LocalPath(Url)));
            yield return new WaitUntil(() => read.IsCompleted);
            (Bytes, Error) = read.Result;
        }
        else
        {
            // started on a pool thread: the client's first use sets itself up, which the screen should not wait for
            var get = Task.Run(() => ResourceCheck.FetchAsync(Url, timeout, ResourceCheck.MaxDocumentBytes));
            yield return new WaitUntil(() => get.IsCompleted);
            (Bytes, Error) = get.Result;
        }
        IsDone = true;
    }

    private static (byte[]?, string?) ReadLocal(string path)
    {
        try
        {
            return (File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }
}

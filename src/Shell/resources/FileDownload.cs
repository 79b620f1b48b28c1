using System.Diagnostics;
using System.Globalization;
using Shell.Net;

namespace Shell.Resources;

/// <summary>
/// One HTTP download into a file, for the worker. Bytes go to a temporary file beside the target; the target is
/// replaced only once the transfer is complete and, when a digest is given, the bytes match it. A transfer that
/// receives nothing for <see cref="StallTimeout"/> is abandoned. Runs on a thread-pool thread.
/// </summary>
internal sealed class FileDownload(HttpClient client, string url, string target, string? digest, TimeSpan stallTimeout)
{
    public const int ChunkSize = 64 * 1024;

    public TimeSpan StallTimeout => stallTimeout;

    /// <summary>Runs the transfer, reporting (bytes so far, speed text) per chunk; returns none on success or the reason it failed.</summary>
    public async Task<string?> RunAsync(Action<long, string> progress, CancellationToken stop)
    {
        var temp = target + ".download";
        var watch = Stopwatch.StartNew();
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(stop);
        stall.CancelAfter(stallTimeout);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            var total = response.Content.Headers.ContentLength;
            long received = 0;
            await using (var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true))
            {
                var buffer = new byte[ChunkSize];
                int read;
                while ((read = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false)) > 0)
                {
                    stall.CancelAfter(stallTimeout);
                    await file.WriteAsync(buffer.AsMemory(0, read), stall.Token).ConfigureAwait(false);
                    received += read;
                    NetCounters.AddHttpReceived(read);
                    progress(received, Speed(received, watch.Elapsed.TotalSeconds));
                }
            }
            if (total is { } expected && received != expected) return $"received {received} of {expected} bytes";
            if (digest is { Length: > 0 })
            {
                var actual = MD5.PathFile(temp);
                if (!string.Equals(actual, digest, StringComparison.Ordinal)) return $"digest {actual} does not match the listed {digest}";
            }
            File.Move(temp, target, overwrite: true);
            return null;
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return $"no data for {stallTimeout.TotalSeconds:0.#} s";
        }
        catch (OperationCanceledException)
        {
            return "stopped";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return e.Message;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>KiB per second, "0.00".</summary>
    public static string Speed(long bytes, double seconds) =>
        (bytes / 1024d / Math.Max(seconds, 1e-6)).ToString("0.00", CultureInfo.InvariantCulture);
}

using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Shell.Resources;

/// <summary>
/// One HTTP download into a file, for the worker. Bytes go to a temporary file beside the target; the target is
/// replaced only once the transfer is complete and, when a digest is given, the bytes match it. A body longer than
/// <c>maxBytes</c> (announced or sent) is refused. A transfer that receives nothing for
/// <see cref="StallTimeout"/> is abandoned. Runs on a thread-pool thread.
/// </summary>
internal sealed class FileDownload(HttpClient client, string url, string target, string? digest, long maxBytes, TimeSpan stallTimeout)
{
    public const int ChunkSize = 64 * 1024;

    /// <summary>Suffix of the temporary file beside the target.</summary>
    public const string PartialSuffix = ".download";

    /// <summary>Cap of a download whose size nobody announced beforehand.</summary>
    public const long DefaultMaxBytes = 512L * 1024 * 1024;

    public TimeSpan StallTimeout => stallTimeout;

    /// <summary>
    /// The cap for a file listed at <paramref name="sizeKiB"/>: the listed size, rounded up, plus a margin for
    /// lists that round sizes to whole KiB.
    /// </summary>
    public static long MaxBytesFor(double sizeKiB) => (long)Math.Ceiling(sizeKiB * 1024 * 1.01) + 4096;

    /// <summary>Runs the transfer, reporting (bytes so far, speed text) per chunk; returns none on success or the reason it failed.</summary>
    public async Task<string?> RunAsync(Action<long, string> progress, CancellationToken stop)
    {
        var temp = target + PartialSuffix;
        var watch = Stopwatch.StartNew();
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(stop);
        stall.CancelAfter(stallTimeout);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            var total = response.Content.Headers.ContentLength;
            if (total > maxBytes) return $"the server announces {total} bytes, more than the {maxBytes} allowed";
            long received = 0;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            await using (var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, ChunkSize, useAsync: true))
            {
                var buffer = new byte[ChunkSize];
                int read;
                while ((read = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false)) > 0)
                {
                    stall.CancelAfter(stallTimeout);
                    received += read;
                    if (received > maxBytes) return $"the body runs past the {maxBytes} bytes allowed";
                    await file.WriteAsync(buffer.AsMemory(0, read), stall.Token).ConfigureAwait(false);
                    hash.AppendData(buffer, 0, read);
                    Shell.Net.NetCounters.AddHttpReceived(read);
                    progress(received, Speed(received, watch.Elapsed.TotalSeconds));
                }
            }
            if (total is { } expected && received != expected) return $"received {received} of {expected} bytes";
            if (digest is { Length: > 0 })
            {
                var actual = Shell.Net.MD5.Hex(hash.GetHashAndReset());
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

/*
 * Uploads recordings, downloads messages and fetches their text, with failures turned into
 * VoiceResult codes. The three public methods build their request through Request, which attaches
 * the caller's token. Upload and text share SendForTextAsync, while a download reads the body
 * itself, because it must be checked as audio before it reaches the disk. The instance keeps no
 * state between calls beyond the client and server address it was given.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Shell.Device.Voice;

/// <summary>
/// The voice service over HTTP (<see cref="VoiceProtocol"/>). Every call ends in a result code, never an exception;
/// a downloaded file appears whole and only when it is a WAV file. Any thread.
/// </summary>
internal sealed class VoiceServiceClient(HttpClient client, Uri server)
{
    /// <summary>The largest download kept.</summary>
    public const int MaxDownloadBytes = 8 * 1024 * 1024;
    private const int MaxTextBytes = 64 * 1024;

    /// <summary>
    /// The service answers an upload with plain text, which counts as success only if it trims to a
    /// well-formed id. A blank page or an HTML answer with status 200 therefore gives
    /// ServerRefused.
    /// </summary>
    public async Task<(int Code, string FileId)> UploadAsync(string filePath, string? transcript, string token, CancellationToken stop)
    {
        FileStream file;
        try
        {
            // Sharing for reading only keeps writers out while the upload runs, so the length
            // checked below stays true for the bytes sent.
            file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (VoiceResult.FileMissing, "");
        }
        await using var _ = file;
        if (file.Length > VoiceProtocol.MaxUploadBytes) return (VoiceResult.TooLarge, "");
        using var request = Request(HttpMethod.Post, VoiceProtocol.FilesPath, token);
        request.Content = new StreamContent(file);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("audio/wav");
        // Header values cannot carry line breaks or arbitrary Unicode, so the transcript travels
        // as base64 of its UTF-8 bytes.
        if (transcript is not null) request.Headers.Add(VoiceProtocol.TranscriptHeader, Convert.ToBase64String(Encoding.UTF8.GetBytes(transcript)));
        var (code, text) = await SendForTextAsync(request, stop).ConfigureAwait(false);
        if (code != VoiceResult.Ok) return (code, "");
        var id = text.Trim();
        return VoiceProtocol.IsWellFormedId(id) ? (VoiceResult.Ok, id) : (VoiceResult.ServerRefused, "");
    }

    /// <summary>
    /// The id goes into the path unescaped, so it has to satisfy VoiceProtocol.IsWellFormedId
    /// before it gets here.
    /// </summary>
    public async Task<int> DownloadAsync(string fileId, string filePath, string token, CancellationToken stop)
    {
        using var request = Request(HttpMethod.Get, VoiceProtocol.FilesPath + "/" + fileId, token);
        byte[] bytes;
        try
        {
            // Returning at the headers leaves the body unread, so that ReadLimitedAsync can stop
            // an oversized one early instead of having it buffered whole.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return CodeOf(response.StatusCode);
            if (await ReadLimitedAsync(response, MaxDownloadBytes, stop).ConfigureAwait(false) is not { } body) return VoiceResult.TooLarge;
            bytes = body;
        }
        catch (Exception e) when (IsTransportFailure(e))
        {
            return VoiceResult.NetworkFailed;
        }
        using (var check = new MemoryStream(bytes, writable: false))
        {
            // Checking in memory first means that a bad answer leaves an existing file at the
            // target path untouched.
            if (WaveFile.ReadFormat(check) is null) return VoiceResult.BadAudio;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (folder is not null) Directory.CreateDirectory(folder);
            // The bytes go to a neighbouring file that is then renamed, so a reader of the target
            // path never meets a half-written message.
            var temp = filePath + ".part";
            await File.WriteAllBytesAsync(temp, bytes, stop).ConfigureAwait(false);
            File.Move(temp, filePath, overwrite: true);
            return VoiceResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OperationCanceledException)
        {
            // A cancellation during the write also ends here, whereas one during the transfer
            // gives NetworkFailed.
            return VoiceResult.FileWriteFailed;
        }
    }

    public async Task<(int Code, string Text)> TextAsync(string fileId, string language, string token, CancellationToken stop)
    {
        // Escaping keeps characters such as "&" or "#" inside the language value rather than
        // ending it.
        using var request = Request(HttpMethod.Get, VoiceProtocol.FilesPath + "/" + fileId + VoiceProtocol.TextSuffix + "?lang=" + Uri.EscapeDataString(language), token);
        return await SendForTextAsync(request, stop).ConfigureAwait(false);
    }

    private HttpRequestMessage Request(HttpMethod method, string pathAndQuery, string token)
    {
        // The path starts with "/", so it replaces any path in the server address: a base ending
        // in "/api/" still yields "/v1/files".
        var request = new HttpRequestMessage(method, new Uri(server, pathAndQuery));
        request.Headers.Authorization = new AuthenticationHeaderValue(VoiceProtocol.AuthScheme, token);
        return request;
    }

    private async Task<(int Code, string Text)> SendForTextAsync(HttpRequestMessage request, CancellationToken stop)
    {
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (CodeOf(response.StatusCode), "");
            if (await ReadLimitedAsync(response, MaxTextBytes, stop).ConfigureAwait(false) is not { } body) return (VoiceResult.TooLarge, "");
            // This strict decoder throws on malformed bytes instead of inserting replacement
            // characters. Its exception derives from ArgumentException, which the first catch
            // below turns into ServerRefused.
            return (VoiceResult.Ok, new UTF8Encoding(false, true).GetString(body));
        }
        catch (ArgumentException)
        {
            return (VoiceResult.ServerRefused, ""); // not UTF-8
        }
        catch (Exception e) when (IsTransportFailure(e))
        {
            return (VoiceResult.NetworkFailed, "");
        }
    }

    /// <summary>The body, or none when it is longer than <paramref name="limit"/>.</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpResponseMessage response, int limit, CancellationToken stop)
    {
        // The length header may be absent, in which case this comparison is false and the running
        // count in the loop enforces the limit.
        if (response.Content.Headers.ContentLength > limit) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[1 << 16];
        int read;
        while ((read = await stream.ReadAsync(chunk, stop).ConfigureAwait(false)) > 0)
        {
            // Testing before the write keeps the buffer within the limit: with 65536, a body of
            // exactly 65536 bytes passes and one more byte gives none.
            if (body.Length + read > limit) return null;
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>
    /// Statuses without their own case, such as 500, fall to ServerRefused.
    /// </summary>
    private static int CodeOf(HttpStatusCode status) => status switch
    {
        HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden => VoiceResult.AuthRefused,
        HttpStatusCode.NotFound => VoiceResult.FileNotFoundOnServer,
        HttpStatusCode.RequestEntityTooLarge => VoiceResult.TooLarge,
        _ => VoiceResult.ServerRefused,
    };

    /// <summary>
    /// Cancellation counts as a transport failure because HttpClient reports its own time-out that
    /// way too.
    /// </summary>
    private static bool IsTransportFailure(Exception e) => e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException;
}

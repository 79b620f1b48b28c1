/*
 * Accepts TCP connections through a ServedListener and gives each one a single HTTP exchange.
 * ServeAsync reads a request with ReadAsync, passes it to the handler through Answer, writes the
 * response and closes the client. ReadAsync may instead produce a refusal, which is sent without
 * calling the handler. Nothing is served until Start is called, and DisposeAsync hands the
 * shutdown to the listener.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Shell.Device.Voice;
using StandIns.Http;

namespace StandIns.Voice;

/// <summary>
/// HTTP/1.1 on loopback for the voice service: one request per connection, binary bodies with a Content-Length of
/// at most <see cref="VoiceProtocol.MaxUploadBytes"/> (larger ones are answered 413 unread). A handler's failure
/// answers 500 and the server goes on.
/// </summary>
internal sealed class VoiceServer : IAsyncDisposable
{
    /// <summary>
    /// Checked before each read, not after it: a head that ends within the last read may be
    /// somewhat longer than this.
    /// </summary>
    private const int MaxHeadBytes = 16 * 1024;
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private readonly ServedListener mListener;
    private readonly Func<VoiceRequest, VoiceResponse> mHandler;
    private readonly Action<string> mLog;

    public VoiceServer(int port, Func<VoiceRequest, VoiceResponse> handler, Action<string> log, IPAddress? address = null)
    {
        mListener = new ServedListener(address ?? IPAddress.Loopback, port);
        mHandler = handler;
        mLog = log;
    }

    public int Port => mListener.EndPoint.Port;

    public VoiceServer Start()
    {
        mListener.Start(ServeAsync);
        return this;
    }

    /// <summary>
    /// Owns the client and disposes it on every path out. The linked token ends the exchange on
    /// server stop or after RequestTimeout, which covers reading and writing together; the handler
    /// gets no token and is not interrupted by it.
    /// </summary>
    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(RequestTimeout);
        var stream = client.GetStream();
        try
        {
            var (request, refusal) = await ReadAsync(stream, timeout.Token).ConfigureAwait(false);
            // The peer closed before its head was complete, so there is nobody to answer and
            // nothing is logged.
            if (request is null && refusal is null) return;
            var response = refusal ?? Answer(request!);
            // A refusal comes without a request, so its method and path are logged as "?".
            mLog($"{request?.Method ?? "?"} {request?.Path ?? "?"} -> {response.Status}");
            await WriteAsync(stream, response, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // a broken or slow client loses only its own request
        }
    }

    private VoiceResponse Answer(VoiceRequest request)
    {
        // The handler's exceptions are caught here, not in ServeAsync, so an IOException from file
        // access becomes a 500 and is not taken for a broken client. Cancellation passes through
        // and ends the connection unanswered.
        try
        {
            return mHandler(request);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            mLog($"{request.Method} {request.Path}: {e.Message}");
            return VoiceResponse.Text(500, "server error");
        }
    }

    /// <summary>The request; or a refusal to answer without reading on; or neither when the peer closed first.</summary>
    private static async Task<(VoiceRequest? Request, VoiceResponse? Refusal)> ReadAsync(NetworkStream stream, CancellationToken stop)
    {
        // The extra 4096 bytes leave room for every read, since reading stops once MaxHeadBytes
        // are filled. A read into an empty buffer would return 0 and look like a closed peer.
        var buffer = new byte[MaxHeadBytes + 4096];
        var filled = 0;
        int headEnd;
        // Searches from the start each time, because the blank line may be split between two
        // reads.
        while ((headEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
        {
            if (filled >= MaxHeadBytes) return (null, VoiceResponse.Text(431, "request head too large"));
            var read = await stream.ReadAsync(buffer.AsMemory(filled), stop).ConfigureAwait(false);
            if (read == 0) return (null, null);
            filled += read;
        }
        var lines = Encoding.ASCII.GetString(buffer, 0, headEnd).Split("\r\n");
        var start = lines[0].Split(' ');
        if (start.Length != 3 || !start[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return (null, VoiceResponse.Text(400, "bad request line"));
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            // Names are lowercased to match VoiceRequest.Header, which lowercases the name it
            // looks up. A repeated header keeps its last value, and a line without a name before
            // the colon is skipped.
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        if (headers.ContainsKey("transfer-encoding")) return (null, VoiceResponse.Text(411, "a Content-Length is required"));
        var length = 0L;
        // Without the header the length stays 0 and the body is empty. NumberStyles.None rejects a
        // sign, so the length is never negative.
        if (headers.TryGetValue("content-length", out var text) && !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out length))
            return (null, VoiceResponse.Text(400, "bad Content-Length"));
        // Must stay ahead of the allocation and the cast to int below, which both rely on a
        // bounded length.
        if (length > VoiceProtocol.MaxUploadBytes) return (null, VoiceResponse.Text(413, "file too large"));
        var body = new byte[length];
        // Body bytes that arrived with the head are copied first. With filled 500, headEnd 296 and
        // length 1000, 200 bytes are already here and 800 are still to be read; bytes beyond the
        // length are ignored.
        var early = Math.Min(filled - (headEnd + 4), (int)length);
        buffer.AsSpan(headEnd + 4, early).CopyTo(body);
        // A peer that closes early raises EndOfStreamException, an IOException, so ServeAsync
        // drops the request and the handler never sees a partial body.
        await stream.ReadExactlyAsync(body.AsMemory(early), stop).ConfigureAwait(false);
        var target = start[1];
        var query = target.IndexOf('?');
        return (new VoiceRequest(start[0], query < 0 ? target : target[..query], FormServer.ParseForm(query < 0 ? "" : target[(query + 1)..]), headers, body), null);
    }

    private static async Task WriteAsync(NetworkStream stream, VoiceResponse response, CancellationToken stop)
    {
        var head = $"HTTP/1.1 {response.Status} {(response.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {response.ContentType}\r\n" +
                   $"Content-Length: {response.Body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop).ConfigureAwait(false);
        await stream.WriteAsync(response.Body, stop).ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => mListener.DisposeAsync();
}

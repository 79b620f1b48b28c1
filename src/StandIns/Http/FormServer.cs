/*
 * Serves small form requests over plain TCP. ServedListener hands each connection to ServeAsync,
 * which reads one request, passes it to the handler, writes the answer and closes. Query and body
 * fields are merged into one dictionary, so a handler doesn't see where a field came from.
 * Connections are served concurrently, so the handler and the log callback can be called from
 * several threads at once.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StandIns.Http;

/// <summary>
/// A small HTTP/1.1 server for the form services: GET and form-encoded POST, one request per connection, bodies up
/// to 64 KiB. Every request goes to one handler; a handler's failure answers 500 and the server goes on.
/// </summary>
public sealed class FormServer : IAsyncDisposable
{
    private const int MaxHeadBytes = 16 * 1024;
    private const int MaxBodyBytes = 64 * 1024;
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private readonly ServedListener mListener;
    private readonly Func<FormRequest, FormResponse> mHandler;
    private readonly Action<string>? mLog;

    /// <summary>
    /// Only stores the settings; the port is bound in Start. Without an address the server listens
    /// on loopback and can't be reached from other machines.
    /// </summary>
    public FormServer(int port, Func<FormRequest, FormResponse> handler, Action<string>? log, IPAddress? address = null)
    {
        mListener = new ServedListener(address ?? IPAddress.Loopback, port);
        mHandler = handler;
        mLog = log;
    }

    /// <summary>
    /// When port 0 was asked for, the real number is known only after Start.
    /// </summary>
    public int Port => mListener.EndPoint.Port;

    public FormServer Start()
    {
        mListener.Start(ServeAsync);
        return this;
    }

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        // One deadline of ten seconds covers reading the request and writing the answer. The
        // handler gets no token, so it isn't interrupted, but its time counts.
        timeout.CancelAfter(RequestTimeout);
        var stream = client.GetStream();
        try
        {
            var request = await ReadRequestAsync(stream, timeout.Token).ConfigureAwait(false);
            // The client closed before its request was complete, so there is nobody to answer.
            if (request is null) return;
            FormResponse response;
            try
            {
                response = mHandler(request);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // The message goes to the log, while the client gets only a general text.
                mLog?.Invoke($"{request.Method} {request.Path}: {e.Message}");
                response = new FormResponse(500, "text/plain; charset=utf-8", "server error");
            }
            mLog?.Invoke($"{request.Method} {request.Path} -> {response.Status}");
            await WriteAsync(stream, response, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException or FormatException)
        {
            // a broken or slow client loses only its own request
        }
    }

    /// <summary>
    /// Returns null when the peer closes early and throws when the request is malformed or too
    /// large; ServeAsync then closes the connection without an answer.
    /// </summary>
    private static async Task<FormRequest?> ReadRequestAsync(NetworkStream stream, CancellationToken stop)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        // TCP may split the head anywhere, so the whole buffer is searched again after each read;
        // this also finds a blank line that arrived in two pieces.
        while ((headEnd = IndexOfBlankLine(buffer)) < 0)
        {
            // Checked before reading on, so the buffer can pass the limit by up to one chunk of
            // 4096 bytes.
            if (buffer.Count > MaxHeadBytes) throw new IOException("request head too large");
            var read = await stream.ReadAsync(chunk, stop).ConfigureAwait(false);
            if (read == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, read));
        }
        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        if (start.Length < 2) throw new FormatException("bad request line");
        // Stays 0 without a Content-Length header, and the body is then taken as empty.
        var length = 0;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            // NumberStyles.None admits digits only, so "-5" fails as a format error and can't
            // become a negative length.
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(line[(colon + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture);
        }
        if (length > MaxBodyBytes) throw new IOException("request body too large");
        // Skips the four bytes of the blank line and keeps any body bytes that came with the head:
        // with headEnd at 100 the body starts at 104.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            var read = await stream.ReadAsync(chunk, stop).ConfigureAwait(false);
            if (read == 0) return null;
            body.AddRange(chunk.AsSpan(0, read));
        }
        var target = start[1];
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        var fields = ParseForm(query < 0 ? "" : target[(query + 1)..]);
        // Body fields are written last and replace query fields of the same name. Bytes beyond the
        // stated length are dropped.
        foreach (var (name, value) in ParseForm(Encoding.UTF8.GetString(body.Take(length).ToArray()))) fields[name] = value;
        return new FormRequest(start[0], Uri.UnescapeDataString(path), fields);
    }

    /// <summary>"a=1&amp;b=x+y" into fields; "+" is a space and %XX an escaped byte.</summary>
    public static Dictionary<string, string> ParseForm(string text)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            // Only the first "=" separates, so "a=b=c" gives a the value "b=c", and "a" alone
            // gives "". When a name is repeated, the last value stays.
            var name = Decode(eq < 0 ? pair : pair[..eq]);
            fields[name] = eq < 0 ? "" : Decode(pair[(eq + 1)..]);
        }
        return fields;
    }

    /// <summary>
    /// Plus signs must be replaced before unescaping, or an escaped one would be lost too:
    /// "a+b%2Bc" becomes "a b+c".
    /// </summary>
    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private static async Task WriteAsync(NetworkStream stream, FormResponse response, CancellationToken stop)
    {
        // Content-Length counts bytes, not characters, so the text is encoded before the head is
        // built: "é" counts as 2.
        var body = Encoding.UTF8.GetBytes(response.Body);
        var head = $"HTTP/1.1 {response.Status} {(response.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {response.ContentType}\r\n" +
                   $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop).ConfigureAwait(false);
        await stream.WriteAsync(body, stop).ConfigureAwait(false);
    }

    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        }
        return -1;
    }

    /// <summary>
    /// Cancels running requests through their linked token and waits for the accept loop, but not
    /// for those requests to finish.
    /// </summary>
    public ValueTask DisposeAsync() => mListener.DisposeAsync();
}

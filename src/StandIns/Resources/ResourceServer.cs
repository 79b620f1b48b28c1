/*
 * Serves files below one root directory over connections that can carry many requests.
 * ServedListener starts ServeAsync for each connection; it reads one head at a time and lets
 * RespondAsync answer it, whose result says whether the connection stays open. Resolve turns the
 * request target into an existing file or null, which is answered 404. Start has to be called
 * before the port and base address are read if the system is to choose the port.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Assets;
using StandIns.Http;

namespace StandIns.Resources;

/// <summary>
/// The resource server stand-in: serves the files of a published resource tree over HTTP/1.1 (GET and HEAD,
/// persistent connections, query strings ignored). Names that would leave the root are answered 404.
/// </summary>
public sealed class ResourceServer : IAsyncDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;
    /// <summary>
    /// How long a connection may take to deliver its next complete head, counted anew for each
    /// request.
    /// </summary>
    private static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(30);

    private readonly string mRoot;
    private readonly ServedListener mListener;
    private readonly Action<string>? mLog;
    /// <summary>
    /// Changed from several connection tasks at once, hence the interlocked increment and the
    /// volatile read.
    /// </summary>
    private int mConnections;

    public ResourceServer(string root, IPAddress address, int port, Action<string>? log = null)
    {
        // Made absolute here, so a later change of the working directory doesn't move the root.
        mRoot = Path.GetFullPath(root);
        mListener = new ServedListener(address, port);
        mLog = log;
    }

    /// <summary>The port listened on (the one chosen by the system when 0 was asked for).</summary>
    public int Port => mListener.EndPoint.Port;

    public string BaseAddress => $"http://{mListener.EndPoint.Address}:{Port}";

    /// <summary>Connections accepted so far; a client that keeps its connections alive opens few.</summary>
    public int Connections => Volatile.Read(ref mConnections);

    /// <summary>Binds and starts accepting connections in the background.</summary>
    public ResourceServer Start()
    {
        // Checked before the port is bound, so a wrong path fails at once and not as a 404 for
        // each file.
        if (!Directory.Exists(mRoot)) throw new ArgumentException($"Resource root '{mRoot}' does not exist.");
        mListener.Start(ServeAsync);
        return this;
    }

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        using var _ = client;
        Interlocked.Increment(ref mConnections);
        // The header and the content are written separately; without this a small second write
        // could be held back until the first is acknowledged.
        client.NoDelay = true;
        var stream = client.GetStream();
        // One reader serves the whole connection, because it keeps bytes that arrived after a
        // head. A new one per request would lose the start of the next request.
        var reader = new HeaderReader(stream);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
                idle.CancelAfter(IdleTimeout);
                var head = await reader.ReadHeadAsync(MaxHeaderBytes, idle.Token).ConfigureAwait(false);
                if (head is null) return;
                // Gets the stop token, not the idle one, so sending a large file may take longer
                // than 30 seconds.
                var keepAlive = await RespondAsync(stream, head, stop).ConfigureAwait(false);
                if (!keepAlive) return;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // the peer went away or was idle too long
        }
    }

    /// <summary>
    /// Returns whether another request may follow. The Connection header sent must agree with that
    /// value, or the client would wait on, or reuse, a closed connection.
    /// </summary>
    private async Task<bool> RespondAsync(NetworkStream stream, string head, CancellationToken stop)
    {
        var lines = head.Split("\r\n");
        var request = lines[0].Split(' ');
        // Method, target and version must be separated by single spaces; anything else is answered
        // 400 and ends the connection.
        if (request.Length != 3 || !request[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            await WriteStatusAsync(stream, 400, "Bad Request", false, stop).ConfigureAwait(false);
            return false;
        }
        // HTTP/1.1 stays open unless the client asks for close; HTTP/1.0 is always closed, even if
        // it asks for keep-alive.
        var close = request[2] == "HTTP/1.0" || lines.Skip(1).Any(l => l.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase) && l.Contains("close", StringComparison.OrdinalIgnoreCase));
        var method = request[0];
        if (method is not ("GET" or "HEAD"))
        {
            await WriteStatusAsync(stream, 405, "Method Not Allowed", !close, stop).ConfigureAwait(false);
            return !close;
        }
        var file = Resolve(request[1]);
        if (file is null)
        {
            mLog?.Invoke($"{method} {request[1]} 404");
            await WriteStatusAsync(stream, 404, "Not Found", !close, stop).ConfigureAwait(false);
            return !close;
        }
        await using var content = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        // The length is taken from the stream that is then copied, and tells the client where this
        // answer ends on an open connection.
        var header = $"HTTP/1.1 200 OK\r\nContent-Length: {content.Length}\r\nContent-Type: {ContentType(file)}\r\n"
                     + $"Connection: {(close ? "close" : "keep-alive")}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop).ConfigureAwait(false);
        // HEAD gets the same header, with the file's full length, but no content.
        if (method == "GET") await content.CopyToAsync(stream, 1 << 16, stop).ConfigureAwait(false);
        mLog?.Invoke($"{method} {request[1]} 200 {content.Length}");
        return !close;
    }

    /// <summary>The file a request target names under the root, or none.</summary>
    private string? Resolve(string target)
    {
        // The query is cut off before decoding, so an escaped question mark stays in the name:
        // "/a%3Fb.txt?v=2" asks for "a?b.txt".
        var path = target.Split('?', 2)[0];
        string relative;
        try
        {
            // Leading slashes go after decoding, so an escaped one is removed as well and the rest
            // can be joined to the root as a relative path.
            relative = Uri.UnescapeDataString(path).TrimStart('/');
        }
        catch (UriFormatException)
        {
            return null;
        }
        // A directory isn't a file to File.Exists, so it gives null too, and there are no listings
        // or index pages.
        return SafePath.TryCombine(mRoot, relative, out var full, out _) && File.Exists(full) ? full : null;
    }

    /// <summary>
    /// The extension is compared with its case, so ".TXT" is sent as binary data.
    /// </summary>
    private static string ContentType(string file) => Path.GetExtension(file) switch
    {
        ".txt" or ".xml" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// The reason serves as both status text and body; its length lets the client find the end when
    /// the connection stays open.
    /// </summary>
    private static async Task WriteStatusAsync(NetworkStream stream, int code, string reason, bool keepAlive, CancellationToken stop)
    {
        var body = Encoding.ASCII.GetBytes(reason);
        var text = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {body.Length}\r\nContent-Type: text/plain\r\n"
                   + $"Connection: {(keepAlive ? "keep-alive" : "close")}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop).ConfigureAwait(false);
        await stream.WriteAsync(body, stop).ConfigureAwait(false);
    }

    /// <summary>
    /// Ends idle waits through the stop token and waits for the accept loop, not for connections
    /// still being served.
    /// </summary>
    public ValueTask DisposeAsync() => mListener.DisposeAsync();
}

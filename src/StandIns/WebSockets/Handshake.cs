using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace StandIns.WebSockets;

/// <summary>The server side of the websocket opening handshake over a fresh TCP stream.</summary>
internal static class Handshake
{
    private const int MaxHeadLength = 8192;
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    /// <summary>Reads the client's upgrade request and answers it: true after "101 Switching Protocols", false after a refusal.</summary>
    public static async Task<bool> AcceptAsync(NetworkStream stream, CancellationToken stop)
    {
        var head = await ReadHeadAsync(stream, stop);
        var key = "";
        var refusal = head is null ? "400 Bad Request" : Check(head, out key);
        if (refusal is not null)
        {
            await WriteAsync(stream, $"HTTP/1.1 {refusal}\r\nSec-WebSocket-Version: 13\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", stop);
            return false;
        }
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
        await WriteAsync(stream, $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n", stop);
        return true;
    }

    // None when the request is right; otherwise the status line of the refusal.
    private static string? Check(string head, out string key)
    {
        key = "";
        var lines = head.Split("\r\n");
        if (!lines[0].StartsWith("GET ", StringComparison.Ordinal) || !lines[0].EndsWith(" HTTP/1.1", StringComparison.Ordinal)) return "400 Bad Request";
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        if (!headers.TryGetValue("Upgrade", out var upgrade) || !upgrade.Equals("websocket", StringComparison.OrdinalIgnoreCase)) return "400 Bad Request";
        if (!headers.TryGetValue("Connection", out var connection) ||
            !connection.Split(',').Any(t => t.Trim().Equals("Upgrade", StringComparison.OrdinalIgnoreCase))) return "400 Bad Request";
        if (!headers.TryGetValue("Sec-WebSocket-Version", out var version) || version != "13") return "426 Upgrade Required";
        if (!headers.TryGetValue("Sec-WebSocket-Key", out var candidate) || !IsKey(candidate)) return "400 Bad Request";
        key = candidate;
        return null;
    }

    // The key is 16 random bytes in base64.
    private static bool IsKey(string text)
    {
        Span<byte> bytes = stackalloc byte[18];
        return Convert.TryFromBase64String(text, bytes, out var count) && count == 16;
    }

    // Byte by byte, so nothing after the head is taken from the stream; none when the head is too long or cut off.
    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < MaxHeadLength)
        {
            if (await stream.ReadAsync(one, stop) == 0) return null;
            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n')
                return Encoding.ASCII.GetString(head.ToArray(), 0, head.Count - 4);
        }
        return null;
    }

    private static Task WriteAsync(NetworkStream stream, string text, CancellationToken stop) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop).AsTask();
}

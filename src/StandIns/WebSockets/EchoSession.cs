using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace StandIns.WebSockets;

/// <summary>
/// One websocket client of the stand-in. Binary messages are echoed, except these control texts (UTF-8):
/// "text:S" (answered with the text message S), "burst:N" (N binary messages, the k-th the single byte k),
/// "big:N" (one binary message of N zero bytes), "close:CODE:REASON" (the closing handshake with that status) and
/// "drop" (the TCP connection cut without a close frame). Text messages are echoed as text.
/// </summary>
internal sealed class EchoSession(TcpClient client)
{
    private const int MaxMessage = 64 * 1024 * 1024;

    public async Task RunAsync(CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                if (!await Handshake.AcceptAsync(stream, stop)) return;
                using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
                await ServeAsync(socket, stop);
            }
            catch (Exception e) when (e is IOException or SocketException or WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
                // the client went away or the stand-in is stopping
            }
        }
    }

    private async Task ServeAsync(WebSocket socket, CancellationToken stop)
    {
        while (true)
        {
            var (type, message) = await ReceiveAsync(socket, stop);
            switch (type)
            {
                case WebSocketMessageType.Close:
                    if (socket.State == WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, socket.CloseStatusDescription, stop);
                    return;
                case WebSocketMessageType.Text:
                    await socket.SendAsync(message, WebSocketMessageType.Text, true, stop);
                    break;
                default:
                    if (!await ControlAsync(socket, Encoding.UTF8.GetString(message), stop))
                        await socket.SendAsync(message, WebSocketMessageType.Binary, true, stop);
                    break;
            }
            if (socket.State != WebSocketState.Open || !client.Connected) return;
        }
    }

    // False when the message is not a control text.
    private async Task<bool> ControlAsync(WebSocket socket, string text, CancellationToken stop)
    {
        var parts = text.Split(':', 3);
        switch (parts[0])
        {
            case "text" when parts.Length >= 2:
                await socket.SendAsync(Encoding.UTF8.GetBytes(text[5..]), WebSocketMessageType.Text, true, stop);
                return true;
            case "burst" when parts.Length == 2 && byte.TryParse(parts[1], out var count):
                for (var k = 1; k <= count; k++) await socket.SendAsync(new[] { (byte)k }, WebSocketMessageType.Binary, true, stop);
                return true;
            case "big" when parts.Length == 2 && int.TryParse(parts[1], out var size) && size is >= 0 and <= MaxMessage:
                await socket.SendAsync(new byte[size], WebSocketMessageType.Binary, true, stop);
                return true;
            case "close" when parts.Length == 3 && int.TryParse(parts[1], out var code) && code is >= 1000 and <= 4999:
                await socket.CloseOutputAsync((WebSocketCloseStatus)code, parts[2], stop);
                return true;
            case "drop" when parts.Length == 1:
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                return true;
            default:
                return false;
        }
    }

    private static async Task<(WebSocketMessageType Type, byte[] Message)> ReceiveAsync(WebSocket socket, CancellationToken stop)
    {
        using var message = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            var result = await socket.ReceiveAsync(chunk.AsMemory(), stop);
            if (result.MessageType == WebSocketMessageType.Close) return (result.MessageType, []);
            if (message.Length + result.Count > MaxMessage) throw new WebSocketException(WebSocketError.Faulted, "message too long");
            message.Write(chunk, 0, result.Count);
            if (result.EndOfMessage) return (result.MessageType, message.ToArray());
        }
    }
}

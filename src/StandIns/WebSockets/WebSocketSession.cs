using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using StandIns.Chat;

namespace StandIns.WebSockets;

/// <summary>
/// One websocket client of the stand-in. Binary messages that begin with "CHAT" go to the chat room
/// (<see cref="ChatFrames"/>); other binary messages are echoed, except these control texts (UTF-8): "text:S"
/// (answered with the text message S), "burst:N" (N binary messages, the k-th the single byte k), "big:N" (one
/// binary message of N zero bytes), "close:CODE:REASON" (the closing handshake with that status) and "drop" (the TCP
/// connection cut without a close frame). Text messages are echoed as text.
/// </summary>
internal sealed class WebSocketSession(TcpClient client, ChatRoom room)
{
    private const int MaxMessage = 64 * 1024 * 1024;

    // the room's frames and the echo answers share the socket, which takes one send at a time
    private readonly SemaphoreSlim mSending = new(1, 1);
    private readonly ChatMember mMember = new();

    public async Task RunAsync(CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                if (!await Handshake.AcceptAsync(stream, stop)) return;
                using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
                var chat = ForwardChatAsync(socket, stop);
                try
                {
                    await ServeAsync(socket, stop);
                }
                finally
                {
                    room.Leave(mMember);
                    await chat;
                }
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
                        await Locked(() => socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, socket.CloseStatusDescription, stop));
                    return;
                case WebSocketMessageType.Text:
                    await SendAsync(socket, message, WebSocketMessageType.Text, stop);
                    break;
                default:
                    if (ChatFrames.IsChat(message)) room.Handle(mMember, message);
                    else if (!await ControlAsync(socket, Encoding.UTF8.GetString(message), stop))
                        await SendAsync(socket, message, WebSocketMessageType.Binary, stop);
                    break;
            }
            if (socket.State != WebSocketState.Open || !client.Connected) return;
        }
    }

    // Sends what the room queues for this client until it leaves; a client dropped for falling behind is closed.
    private async Task ForwardChatAsync(WebSocket socket, CancellationToken stop)
    {
        try
        {
            await foreach (var frame in mMember.Outgoing.ReadAllAsync(stop))
                await SendAsync(socket, frame, WebSocketMessageType.Binary, stop);
            if (mMember.WasDropped && socket.State == WebSocketState.Open)
                await Locked(() => socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "too far behind", stop));
        }
        catch (Exception e) when (e is IOException or SocketException or WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the connection is gone; the receive side ends as well
        }
    }

    // False when the message is not a control text.
    private async Task<bool> ControlAsync(WebSocket socket, string text, CancellationToken stop)
    {
        var parts = text.Split(':', 3);
        switch (parts[0])
        {
            case "text" when parts.Length >= 2:
                await SendAsync(socket, Encoding.UTF8.GetBytes(text[5..]), WebSocketMessageType.Text, stop);
                return true;
            case "burst" when parts.Length == 2 && byte.TryParse(parts[1], out var count):
                for (var k = 1; k <= count; k++) await SendAsync(socket, new[] { (byte)k }, WebSocketMessageType.Binary, stop);
                return true;
            case "big" when parts.Length == 2 && int.TryParse(parts[1], out var size) && size is >= 0 and <= MaxMessage:
                await SendAsync(socket, new byte[size], WebSocketMessageType.Binary, stop);
                return true;
            case "close" when parts.Length == 3 && int.TryParse(parts[1], out var code) && code is >= 1000 and <= 4999:
                await Locked(() => socket.CloseOutputAsync((WebSocketCloseStatus)code, parts[2], stop));
                return true;
            case "drop" when parts.Length == 1:
                client.Client.LingerState = new LingerOption(true, 0);
                client.Client.Close();
                return true;
            default:
                return false;
        }
    }

    private Task SendAsync(WebSocket socket, byte[] message, WebSocketMessageType type, CancellationToken stop) =>
        Locked(() => socket.SendAsync(message, type, true, stop));

    private async Task Locked(Func<Task> send)
    {
        await mSending.WaitAsync();
        try
        {
            await send();
        }
        finally
        {
            mSending.Release();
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

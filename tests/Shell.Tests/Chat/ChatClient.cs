/*
 * Wraps a ClientWebSocket on loopback for the chat tests. ConnectAsync makes a connected client,
 * and both receive methods share mPending, the one read under way. A wait that runs out leaves
 * that read running, so its message is not lost and the next call picks it up. Receive calls on
 * one client must not overlap.
 */
using System.Net.WebSockets;

namespace Shell.Tests.Chat;

/// <summary>A bare websocket client of the stand-in: binary messages out and in, whole.</summary>
internal sealed class ChatClient : IDisposable
{
    private readonly ClientWebSocket mSocket = new();
    private Task<byte[]?>? mPending;

    public static async Task<ChatClient> ConnectAsync(int port)
    {
        var client = new ChatClient();
        await client.mSocket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}"), CancellationToken.None);
        return client;
    }

    public Task SendAsync(byte[] message) => mSocket.SendAsync(message, WebSocketMessageType.Binary, true, CancellationToken.None);

    public async Task<byte[]> ReceiveAsync(TimeSpan limit) =>
        await TryReceiveAsync(limit) ?? throw new TimeoutException($"nothing received within {limit}");

    /// <summary>The next binary message, or none when nothing came in time (a later call still gets it).</summary>
    public async Task<byte[]?> TryReceiveAsync(TimeSpan limit)
    {
        // The socket allows one outstanding receive, so an unfinished read is taken up again
        // instead of starting a second.
        mPending ??= ReadAsync();
        if (await Task.WhenAny(mPending, Task.Delay(limit)) != mPending) return null;
        var message = await mPending;
        mPending = null;
        return message;
    }

    private async Task<byte[]?> ReadAsync()
    {
        using var message = new MemoryStream();
        var chunk = new byte[4096];
        while (true)
        {
            var result = await mSocket.ReceiveAsync(chunk, CancellationToken.None);
            // A close by the server also comes out as null, which ReceiveAsync turns into its
            // TimeoutException.
            if (result.MessageType == WebSocketMessageType.Close) return null;
            message.Write(chunk, 0, result.Count);
            if (result.EndOfMessage) return message.ToArray();
        }
    }

    public void Dispose()
    {
        // Abort ends a read still under way and skips the closing handshake.
        mSocket.Abort();
        mSocket.Dispose();
    }
}

/*
 * Runs the read loop of a connection and gives modules the means to write to it or close it.
 * RunAsync reads a frame, finds its handler and awaits it before reading the next, so requests on
 * one connection are handled one at a time. ReadFrameAsync returns null when the connection should
 * end, and the loop closes the client however it stops.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Network;

namespace StandIns.Game;

/// <summary>
/// One client connection. Reads request frames in order and lets their module answer; a frame with a wrong head or
/// an impossible length ends the connection, since the client never sends those.
/// </summary>
public sealed class GameSession
{
    /// <summary>
    /// Sn, Dest and Cmd take 4 bytes each and Time takes 8. The frame's length field counts these
    /// 20 bytes, so a length of 25 means a 5-byte body.
    /// </summary>
    private const int ClientHeaderLength = 20;

    private readonly TcpClient mClient;
    private readonly NetworkStream mStream;
    private readonly GameModules mModules;

    public GameSession(TcpClient client, GameModules modules)
    {
        mClient = client;
        // Sends small writes at once; otherwise the pieces cut by SendAsync could be merged while
        // waiting for an acknowledgement.
        mClient.NoDelay = true;
        mStream = client.GetStream();
        mModules = modules;
    }

    public async Task RunAsync(CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var frame = await ReadFrameAsync(stop);
                if (frame is null) break;
                var handler = mModules.Find(frame.Dest);
                // An unknown module costs only this request; the connection stays open.
                if (handler is null)
                {
                    Console.Error.WriteLine($"game: no module {frame.Dest} (action {frame.Cmd}, sn {frame.Sn})");
                    continue;
                }
                try
                {
                    await handler(this, frame);
                }
                catch (Exception e) when (e is not IOException and not SocketException)
                {
                    // A failing module is logged and the session goes on, while IOException and
                    // SocketException pass to the outer catch and end it.
                    Console.Error.WriteLine($"game: module {frame.Dest} failed on action {frame.Cmd} (sn {frame.Sn}): {e.Message}");
                }
                // A handler may have closed the session itself, as the echo module does on
                // "close".
                if (!mClient.Connected) break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the client went away or the server is stopping
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Writes the bytes cut at <paramref name="splits"/>, pausing between the pieces so they travel apart.</summary>
    public async Task SendAsync(byte[] bytes, IReadOnlyList<int>? splits = null, int pauseMs = 50)
    {
        var start = 0;
        foreach (var cut in splits ?? [])
        {
            // Skips cuts that would give an empty or backward piece. For 10 bytes and splits [3,
            // 3, 12, 7], the pieces are 0-3, 3-7 and 7-10.
            if (cut <= start || cut >= bytes.Length) continue;
            await mStream.WriteAsync(bytes.AsMemory(start, cut - start));
            await mStream.FlushAsync();
            await Task.Delay(pauseMs);
            start = cut;
        }
        await mStream.WriteAsync(bytes.AsMemory(start));
        await mStream.FlushAsync();
    }

    public void Close() => mClient.Close();

    private async Task<ClientFrame?> ReadFrameAsync(CancellationToken stop)
    {
        var header = new byte[SocketClient.HEAD_LENGTH];
        if (!await ReadExactlyAsync(header, stop)) return null;
        var head = BinaryPrimitives.ReadInt32BigEndian(header);
        var length = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        // Checked before the buffer is allocated, so a negative or huge length never reaches it,
        // and the minimum keeps the fixed field reads below in range.
        if (head != SocketClient.PACKAGE_HEAD || length < ClientHeaderLength || length > SocketClient.MAX_SEND_BUFFER_SIZE)
        {
            Console.Error.WriteLine($"game: bad client frame (head {head:X8}, length {length}); closing");
            return null;
        }
        var rest = new byte[length];
        if (!await ReadExactlyAsync(rest, stop)) return null;
        var body = rest[ClientHeaderLength..];
        return new ClientFrame(
            BinaryPrimitives.ReadInt32BigEndian(rest),
            BinaryPrimitives.ReadInt32BigEndian(rest.AsSpan(4)),
            BinaryPrimitives.ReadInt32BigEndian(rest.AsSpan(8)),
            BinaryPrimitives.ReadInt64BigEndian(rest.AsSpan(12)),
            body,
            DecodeArgs(body));
    }

    /// <summary>
    /// Null stands for an empty body, a decoded value that is not an object, or a decoding failure.
    /// The frame still reaches its module, so handlers must accept null Args.
    /// </summary>
    private static ASObject? DecodeArgs(byte[] body)
    {
        if (body.Length == 0) return null;
        try
        {
            return AMFCoder.Decode(body) as ASObject;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"game: undecodable request body: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// False means the stream ended before the buffer was full, even partway through a frame; other
    /// errors go up to RunAsync.
    /// </summary>
    private async Task<bool> ReadExactlyAsync(byte[] buffer, CancellationToken stop)
    {
        try
        {
            await mStream.ReadExactlyAsync(buffer, stop);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }
}

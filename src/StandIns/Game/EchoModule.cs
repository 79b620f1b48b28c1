using System.IO.Compression;
using Network;

namespace StandIns.Game;

/// <summary>
/// The test module: the action number is the body format code of the reply, and the request's entries shape it.
/// Formats 0 and 1 echo the request object itself as AMF3, or only its "reply" entry when it has one; the others
/// carry "raw" (a list of byte values) or else an <see cref="EchoMessage"/> of "number" and "text"; 1 and 3 are
/// gzip-compressed. Other entries: "dest"/"cmd"
/// (the reply's module and action, default the request's), "count" (copies of the frame), "prefix" (bytes sent
/// before the frames), "padding" (that many zero bytes sent after them), "length" (a false length field),
/// "splits" and "pause" (write the bytes in pieces cut at those offsets, pausing that many milliseconds between
/// them), "time" (server time, default now), "close" (hang up after). A request that would make more than
/// <see cref="MaxReplyBytes"/> is refused with a line on standard error and gets no reply.
/// </summary>
public static class EchoModule
{
    public const int Dest = 900;

    /// <summary>Most bytes one echo request may make the server build and send (copies, prefix and padding together).</summary>
    public const int MaxReplyBytes = 8 * 1024 * 1024;

    public static async Task Handle(GameSession session, ClientFrame request)
    {
        var args = request.Args ?? new ASObject();
        var format = request.Cmd;
        var body = format is 0 or 1 ? AMFCoder.Encode(args.TryGetValue("reply", out var reply) ? reply : args) : Bytes(args, "raw") ?? ProtobufBody(args);
        if (format is 1 or 3) body = Gzip(body);
        var time = args.TryGetValue("time", out var t) && t is not null ? Convert.ToInt64(t) : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        int? lengthField = args.ContainsKey("length") ? Int(args, "length", 0) : null;
        var frame = ServerFrame.Build(request.Sn, Int(args, "dest", request.Dest), Int(args, "cmd", request.Cmd), time, format, body, lengthField);

        var prefix = Bytes(args, "prefix") ?? [];
        var count = Int(args, "count", 1);
        var padding = Int(args, "padding", 0);
        var total = prefix.Length + (long)frame.Length * count + padding;
        if (count < 0 || padding < 0 || total > MaxReplyBytes)
        {
            Console.Error.WriteLine($"game: echo {request.Sn} refused: {count} copies of {frame.Length} bytes and {padding} bytes of padding make {total} bytes, more than {MaxReplyBytes}");
            return;
        }
        using var output = new MemoryStream((int)total);
        output.Write(prefix);
        for (var i = count; i > 0; i--) output.Write(frame);
        output.Write(new byte[padding]);
        var splits = args.TryGetValue("splits", out var s) && s is object?[] list ? list.Select(x => Convert.ToInt32(x)).ToArray() : null;
        await session.SendAsync(output.ToArray(), splits, Int(args, "pause", 50));
        if (args.TryGetValue("close", out var close) && close is true) session.Close();
    }

    private static byte[] ProtobufBody(ASObject args) =>
        ProtobufCoder.Encode(new EchoMessage { Number = Int(args, "number", 0), Text = args.GetValueOrDefault("text") as string ?? "" })!;

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(data);
        return output.ToArray();
    }

    private static int Int(ASObject args, string key, int fallback) =>
        args.TryGetValue(key, out var value) && value is not null ? Convert.ToInt32(value) : fallback;

    private static byte[]? Bytes(ASObject args, string key) =>
        args.TryGetValue(key, out var value) && value is object?[] list ? list.Select(x => (byte)Convert.ToInt32(x)).ToArray() : null;
}

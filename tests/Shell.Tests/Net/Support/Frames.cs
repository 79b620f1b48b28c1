using System.Buffers.Binary;
using System.IO.Compression;
using Network;

namespace Shell.Tests.Net.Support;

/// <summary>Server frames built byte by byte, independently of the client code under test.</summary>
internal static class Frames
{
    public static byte[] Server(int sn, int dest, int cmd, int format, byte[] body, long time = 0, int? lengthField = null)
    {
        var frame = new byte[32 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, unchecked((int)0x88301C24));
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(4), lengthField ?? 24 + body.Length);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(8), sn);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(12), dest);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(16), cmd);
        BinaryPrimitives.WriteInt64BigEndian(frame.AsSpan(20), time);
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(28), format);
        body.CopyTo(frame, 32);
        return frame;
    }

    /// <summary>An AMF3 reply frame whose body is the object {sn = sn}.</summary>
    public static byte[] Amf(int sn, int dest = 1, int cmd = 1) => Server(sn, dest, cmd, 0, AMFCoder.Encode(new ASObject { ["sn"] = sn }));

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    public static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize)) gzip.Write(data);
        return output.ToArray();
    }

    /// <summary>Hands <paramref name="bytes"/> to the client as one received chunk, the way its adapter does.</summary>
    public static void Feed(SocketClient client, byte[] bytes) => client.OnReceived(null, new SocketData(bytes, true, bytes.Length));

    /// <summary>Calls Update until the queue yields nothing new for one call; returns the calls made.</summary>
    public static int Drain(SocketClient client, RecordingListener listener)
    {
        var updates = 0;
        while (true)
        {
            var before = listener.Calls.Count;
            client.Update(0f);
            if (listener.Calls.Count == before) return updates;
            updates++;
        }
    }
}

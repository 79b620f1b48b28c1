/*
 * Lays out one outgoing frame in a single array: a 32-byte header with big-endian numbers, then
 * the body copied unchanged.
 */
using System.Buffers.Binary;
using Network;

namespace StandIns.Game;

/// <summary>Server frames: head, length (24 + body), sequence number, module, action, time, body format code, body.</summary>
public static class ServerFrame
{
    public const int HeaderLength = 32;

    public static byte[] Build(int sn, int dest, int cmd, long time, int format, ReadOnlySpan<byte> body, int? lengthField = null)
    {
        var frame = new byte[HeaderLength + body.Length];
        var span = frame.AsSpan();
        BinaryPrimitives.WriteInt32BigEndian(span, SocketClient.PACKAGE_HEAD);
        // Counts what follows the first eight bytes: a 10-byte body gives 34 in a 42-byte frame. A
        // given lengthField changes only this number, not the array.
        BinaryPrimitives.WriteInt32BigEndian(span[4..], lengthField ?? 24 + body.Length);
        BinaryPrimitives.WriteInt32BigEndian(span[8..], sn);
        BinaryPrimitives.WriteInt32BigEndian(span[12..], dest);
        BinaryPrimitives.WriteInt32BigEndian(span[16..], cmd);
        BinaryPrimitives.WriteInt64BigEndian(span[20..], time);
        BinaryPrimitives.WriteInt32BigEndian(span[28..], format);
        body.CopyTo(span[HeaderLength..]);
        return frame;
    }
}

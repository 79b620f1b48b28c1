using System.Buffers.Binary;

namespace Network;

/// <summary>Conversions between primitive values and big-endian byte arrays, whatever the host's byte order.</summary>
public static class ByteConverter
{
    public static byte[] GetBytes(bool value) => [value ? (byte)1 : (byte)0];

    public static byte[] GetBytes(short value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteInt16BigEndian(bytes, value);
        return bytes;
    }

    public static byte[] GetBytes(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }

    public static byte[] GetBytes(long value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        return bytes;
    }

    public static byte[] GetBytes(float value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteSingleBigEndian(bytes, value);
        return bytes;
    }

    public static bool ToBoolean(byte[] value, int startIndex) => value[startIndex] != 0;

    public static short ToInt16(byte[] value, int startIndex) => BinaryPrimitives.ReadInt16BigEndian(Range(value, startIndex, 2));

    public static int ToInt32(byte[] value, int startIndex) => BinaryPrimitives.ReadInt32BigEndian(Range(value, startIndex, 4));

    public static uint ToUInt32(byte[] value, int startIndex) => BinaryPrimitives.ReadUInt32BigEndian(Range(value, startIndex, 4));

    public static long ToInt64(byte[] value, int startIndex) => BinaryPrimitives.ReadInt64BigEndian(Range(value, startIndex, 8));

    public static float ToSingle(byte[] value, int startIndex) => BinaryPrimitives.ReadSingleBigEndian(Range(value, startIndex, 4));

    /// <summary>A new array of end − start bytes: source[end − 1], …, source[start].</summary>
    public static byte[] GetReverseBytes(byte[] source, int start, int end)
    {
        var result = source.AsSpan(start, end - start).ToArray();
        Array.Reverse(result);
        return result;
    }

    /// <summary>The value in big-endian order when stored natively (its bytes swapped on a little-endian host).</summary>
    public static ushort GetBigEndian(ushort value) =>
        BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(value) : value;

    // Out-of-range reads fail like array indexing does, whatever the caller passed.
    private static ReadOnlySpan<byte> Range(byte[] value, int startIndex, int count)
    {
        if ((uint)startIndex > (uint)value.Length || value.Length - startIndex < count) throw new IndexOutOfRangeException();
        return value.AsSpan(startIndex, count);
    }
}

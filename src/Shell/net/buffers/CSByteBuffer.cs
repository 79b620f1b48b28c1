namespace Network;

/// <summary>
/// A fixed-capacity byte array with a cursor and a fill length; typed values are big-endian. Writing appends at
/// the cursor and raises both the cursor and the fill length; reads never look at the fill length, so callers check
/// <see cref="BytesAvailable"/> first. The storage never grows: a write past the capacity fails with
/// <see cref="IndexOutOfRangeException"/> and leaves the counters as they were before the failing byte.
/// Not thread-safe.
/// </summary>
public class CSByteBuffer
{
    private readonly byte[] mData;
    private readonly int mSize;
    private int mPosition;
    private int mLen;

    public CSByteBuffer(int size)
    {
        mData = new byte[size];
        mSize = size;
    }

    /// <summary>The storage array itself, not a copy.</summary>
    public byte[] Data => mData;

    public int Length => mLen;

    /// <summary>Bytes not yet read.</summary>
    public int BytesAvailable => mLen - mPosition;

    /// <summary>Free space behind the valid bytes.</summary>
    public int BytesRemaining => mSize - mLen;

    public int Position
    {
        get => mPosition;
        set => mPosition = value;
    }

    public void Clear()
    {
        mPosition = 0;
        mLen = 0;
    }

    /// <summary>Moves the bytes not yet read to the front; the cursor becomes 0.</summary>
    public void Compact()
    {
        if (mPosition < 1) return;
        Buffer.BlockCopy(mData, mPosition, mData, 0, Math.Max(0, mLen - mPosition));
        mLen -= mPosition;
        mPosition = 0;
    }

    public void Write(byte value) => Write(value, 0);

    /// <summary>Stores at cursor + <paramref name="offset"/>, then advances the cursor and the fill length by one.</summary>
    public void Write(byte value, int offset)
    {
        mData[mPosition + offset] = value;
        mPosition++;
        mLen++;
    }

    public void Write(byte[] value) => Write(value, value.Length, 0);

    public void Write(byte[] value, int len) => Write(value, len, 0);

    /// <summary>
    /// The first <paramref name="len"/> bytes as if written one by one through <see cref="Write(byte, int)"/>:
    /// when they do not all fit, those that fit are stored and the call fails.
    /// </summary>
    public void Write(byte[] value, int len, int offset)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(len, value.Length);
        var start = mPosition + offset;
        if (start < 0) throw new IndexOutOfRangeException();
        var fits = Math.Clamp(mSize - start, 0, len);
        Buffer.BlockCopy(value, 0, mData, start, fits);
        mPosition += fits;
        mLen += fits;
        if (fits < len) throw new IndexOutOfRangeException($"Buffer of {mSize} bytes is full.");
    }

    /// <summary>Copies <paramref name="bytes"/> behind the valid bytes without moving the cursor; fails when they do not fit.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > mSize - mLen) throw new IndexOutOfRangeException($"Buffer of {mSize} bytes is full.");
        bytes.CopyTo(mData.AsSpan(mLen));
        mLen += bytes.Length;
    }

    public void Write(bool value) => Write(value ? (byte)1 : (byte)0);

    public void Write(short value) => Write(ByteConverter.GetBytes(value));

    public void Write(int value) => Write(ByteConverter.GetBytes(value));

    public void Write(long value) => Write(ByteConverter.GetBytes(value));

    public void Write(float value) => Write(ByteConverter.GetBytes(value));

    public void Read(ref byte value) => value = mData[mPosition++];

    public void Read(ref bool value) => value = mData[mPosition++] != 0;

    public void Read(ref short value)
    {
        value = ByteConverter.ToInt16(mData, mPosition);
        mPosition += 2;
    }

    public void Read(ref int value)
    {
        value = ByteConverter.ToInt32(mData, mPosition);
        mPosition += 4;
    }

    public void Read(ref uint value)
    {
        value = ByteConverter.ToUInt32(mData, mPosition);
        mPosition += 4;
    }

    public void Read(ref float value)
    {
        value = ByteConverter.ToSingle(mData, mPosition);
        mPosition += 4;
    }

    public void Read(ref long value)
    {
        value = ByteConverter.ToInt64(mData, mPosition);
        mPosition += 8;
    }

    /// <summary>A new array of <paramref name="len"/> bytes copied from the cursor.</summary>
    public void Read(ref byte[] bytes, int len)
    {
        if (len < 0 || mPosition < 0 || mPosition + len > mSize) throw new IndexOutOfRangeException();
        bytes = mData.AsSpan(mPosition, len).ToArray();
        mPosition += len;
    }
}

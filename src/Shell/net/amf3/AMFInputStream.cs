namespace Network.AMF3;

/// <summary>
/// A read-only in-memory stream over a byte array whose cursor the <see cref="AMFReader"/> can use directly, so
/// decoding reads bytes without a stream call per byte while the stream's own reads stay in step with it.
/// </summary>
public sealed class AMFInputStream : Stream
{
    internal readonly byte[] Bytes;
    internal readonly int End;
    internal int Cursor;
    private readonly int mStart;

    public AMFInputStream(byte[] bytes) : this(bytes, 0, bytes.Length) { }

    public AMFInputStream(byte[] bytes, int offset, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, bytes.Length - offset);
        Bytes = bytes;
        Cursor = offset;
        End = offset + count;
        mStart = offset;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => End - mStart;

    public override long Position
    {
        get => Cursor - mStart;
        set => Cursor = (int)Math.Clamp(value + mStart, mStart, End);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var count = Math.Min(buffer.Length, End - Cursor);
        Bytes.AsSpan(Cursor, count).CopyTo(buffer);
        Cursor += count;
        return count;
    }

    public override int ReadByte() => Cursor < End ? Bytes[Cursor++] : -1;

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => Length + offset,
        };
        return Position;
    }

    public override void Flush() { }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

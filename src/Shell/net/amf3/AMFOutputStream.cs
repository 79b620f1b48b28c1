namespace Network.AMF3;

/// <summary>
/// A growable in-memory output stream whose array the <see cref="AMFWriter"/> fills directly, so encoding writes
/// bytes without a stream call per byte. Reusable: <see cref="Clear"/> keeps the array for the next message.
/// </summary>
public sealed class AMFOutputStream : Stream
{
    internal byte[] Bytes = new byte[1024];
    internal int End;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => End;

    public override long Position
    {
        get => End;
        set => throw new NotSupportedException();
    }

    /// <summary>Room for <paramref name="count"/> more bytes behind the written ones.</summary>
    internal void Reserve(int count)
    {
        if (Bytes.Length - End >= count) return;
        var grown = new byte[Math.Max(Bytes.Length * 2, End + count)];
        Bytes.AsSpan(0, End).CopyTo(grown);
        Bytes = grown;
    }

    public void Clear() => End = 0;

    /// <summary>The written bytes as a new array of exactly their length.</summary>
    public byte[] ToArray() => Bytes.AsSpan(0, End).ToArray();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Reserve(buffer.Length);
        buffer.CopyTo(Bytes.AsSpan(End));
        End += buffer.Length;
    }

    public override void WriteByte(byte value)
    {
        if (End == Bytes.Length) Reserve(1);
        Bytes[End++] = value;
    }

    public override void Flush() { }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}

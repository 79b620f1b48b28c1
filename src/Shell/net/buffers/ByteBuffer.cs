using System.Buffers.Binary;
using System.Text;

namespace Network;

/// <summary>
/// The stream buffer that the scripts build and read packets with. Integers are little-endian, floating-point
/// values big-endian; both orders are fixed by the scripts and the servers. A buffer is either in write mode
/// (built empty) or in read mode (built over bytes, which it wraps without copying); an operation of the other
/// mode fails with <see cref="NullReferenceException"/>. Belongs to one thread at a time.
/// </summary>
public class ByteBuffer
{
    private MemoryStream? stream;
    private BinaryWriter? writer;
    private BinaryReader? reader;

    public ByteBuffer()
    {
        stream = new MemoryStream();
        writer = new BinaryWriter(stream);
    }

    public ByteBuffer(byte[]? data)
    {
        if (data is null)
        {
            stream = new MemoryStream();
            writer = new BinaryWriter(stream);
        }
        else
        {
            stream = new MemoryStream(data);
            reader = new BinaryReader(stream);
        }
    }

    public void Close()
    {
        writer?.Close();
        reader?.Close();
        stream?.Close();
        writer = null;
        reader = null;
        stream = null;
    }

    public void WriteByte(byte v) => Writer.Write(v);

    public void WriteInt(int v) => Writer.Write(v);

    public void WriteShort(ushort v) => Writer.Write(v);

    public void WriteLong(long v) => Writer.Write(v);

    public void WriteFloat(float v)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleBigEndian(bytes, v);
        Writer.Write(bytes);
    }

    public void WriteDouble(double v)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(bytes, v);
        Writer.Write(bytes);
    }

    /// <summary>UTF-8 byte count as 16-bit little-endian (cut to 16 bits), then the bytes.</summary>
    public void WriteString(string v)
    {
        var bytes = Encoding.UTF8.GetBytes(v);
        Writer.Write((ushort)bytes.Length);
        Writer.Write(bytes);
    }

    public void WriteBytes(byte[] v) => Writer.Write(v);

    /// <summary>A script byte string, as it is.</summary>
    public void WriteBuffer(byte[] strBuffer) => Writer.Write(strBuffer);

    /// <summary>Byte count as 16-bit big-endian (cut to 16 bits), then the bytes.</summary>
    public void WritePackage(byte[] v)
    {
        Writer.Write(ByteConverter.GetBigEndian((ushort)v.Length));
        Writer.Write(v);
    }

    public byte ReadByte() => Reader.ReadByte();

    public int ReadInt() => Reader.ReadInt32();

    public ushort ReadShort() => Reader.ReadUInt16();

    public long ReadLong() => Reader.ReadInt64();

    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(ReadExactly(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(ReadExactly(8));

    public string ReadString()
    {
        var count = Reader.ReadUInt16();
        return Encoding.UTF8.GetString(ReadExactly(count));
    }

    /// <summary>Everything from the cursor to the end (possibly nothing).</summary>
    public byte[] ReadBytes()
    {
        var r = Reader;
        return r.ReadBytes((int)(r.BaseStream.Length - r.BaseStream.Position));
    }

    /// <summary><see cref="ReadBytes"/>, for the scripts as a byte string.</summary>
    public byte[] ReadBuffer() => ReadBytes();

    /// <summary>Flushes and returns a copy of the whole content.</summary>
    public byte[] ToBytes()
    {
        Writer.Flush();
        return stream!.ToArray();
    }

    public void Flush() => Writer.Flush();

    /// <summary>Empties the stream so the buffer can be reused.</summary>
    public void Clean()
    {
        writer?.Flush();
        stream!.Seek(0, SeekOrigin.Begin);
        stream.SetLength(0);
    }

    private BinaryWriter Writer => writer ?? throw new NullReferenceException("ByteBuffer is in read mode.");

    private BinaryReader Reader => reader ?? throw new NullReferenceException("ByteBuffer is in write mode.");

    private byte[] ReadExactly(int count)
    {
        var bytes = Reader.ReadBytes(count);
        if (bytes.Length < count) throw new EndOfStreamException();
        return bytes;
    }
}

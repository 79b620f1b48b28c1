/*
 * Covers the fixed-size CSByteBuffer, the stateless ByteConverter and the growing ByteBuffer used
 * for scripts. The first two are big-endian throughout, while ByteBuffer mixes the orders:
 * integers are little-endian, floats and doubles big-endian. CSByteBuffer has one cursor for
 * reading and writing, so the tests set Position back before they read. A ByteBuffer either writes
 * (created empty) or reads (created from bytes), never both.
 */
using Network;

namespace Shell.Tests.Net;

public class ByteBufferTests
{
    [Fact]
    public void Fixed_buffer_writes_big_endian_and_reads_back()
    {
        var buffer = new CSByteBuffer(64);
        buffer.Write(unchecked((int)0x88301C24));
        buffer.Write((short)-2);
        buffer.Write(0x0102030405060708L);
        buffer.Write(1.0f);
        buffer.Write(true);
        // 4 + 2 + 8 + 4 + 1 bytes make 19, which leaves 45 of the 64. BytesRemaining counts free
        // capacity, whereas BytesAvailable further down counts unread bytes behind the cursor.
        Assert.Equal(new byte[] { 0x88, 0x30, 0x1C, 0x24, 0xFF, 0xFE, 1, 2, 3, 4, 5, 6, 7, 8, 0x3F, 0x80, 0, 0, 1 }, buffer.Data[..19]);
        Assert.Equal(19, buffer.Length);
        Assert.Equal(45, buffer.BytesRemaining);

        buffer.Position = 0;
        int head = 0; short s = 0; long l = 0; float f = 0; bool b = false;
        buffer.Read(ref head); buffer.Read(ref s); buffer.Read(ref l); buffer.Read(ref f); buffer.Read(ref b);
        Assert.Equal(unchecked((int)0x88301C24), head);
        Assert.Equal((-2, 0x0102030405060708L, 1.0f, true), (s, l, f, b));
        Assert.Equal(0, buffer.BytesAvailable);
        uint u = 0;
        buffer.Position = 0;
        buffer.Read(ref u);
        Assert.Equal(0x88301C24u, u);
    }

    /// <summary>
    /// Three cases: with the cursor at 0 nothing moves; at 3 of 5 the last two bytes go to the
    /// front and the length shrinks to 2; at the end the buffer becomes empty. Moving the cursor
    /// alone leaves the length as it is.
    /// </summary>
    [Fact]
    public void Compact_moves_unread_bytes_to_the_front()
    {
        var buffer = new CSByteBuffer(8);
        buffer.Write([1, 2, 3, 4, 5]);
        buffer.Position = 0;
        buffer.Compact();
        Assert.Equal((0, 5), (buffer.Position, buffer.Length));

        buffer.Position = 3;
        buffer.Compact();
        Assert.Equal((0, 2), (buffer.Position, buffer.Length));
        Assert.Equal(new byte[] { 4, 5 }, buffer.Data[..2]);

        buffer.Position = 2;
        buffer.Compact();
        Assert.Equal((0, 0, 0), (buffer.Position, buffer.Length, buffer.BytesAvailable));
    }

    [Fact]
    public void Appending_behind_unread_bytes_keeps_the_cursor()
    {
        var buffer = new CSByteBuffer(16);
        buffer.Write([1, 2, 3, 4]);
        buffer.Position = 1;
        // The last argument is an offset from the cursor, not from the start: 1 + (5 - 2) is index
        // 4, just behind the valid bytes. Only two of the three source bytes are taken, so the 7
        // must not appear.
        buffer.Write([9, 9, 7], 2, buffer.Length - 1);
        buffer.Position = 1;
        Assert.Equal((6, 5), (buffer.Length, buffer.BytesAvailable));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 9, 9 }, buffer.Data[..6]);
        buffer.Write(Array.Empty<byte>());
        Assert.Equal((6, 1), (buffer.Length, buffer.Position));
    }

    /// <summary>
    /// The write is not all or nothing. Two bytes are free when the four-byte integer comes, so its
    /// upper half 1, 2 is stored, the length becomes 4 and only then does it throw. A caller that
    /// catches the exception finds a partial value in the buffer.
    /// </summary>
    [Fact]
    public void Writing_past_the_capacity_fails_after_storing_what_fits()
    {
        var buffer = new CSByteBuffer(4);
        buffer.Write((short)7);
        Assert.Throws<IndexOutOfRangeException>(() => buffer.Write(0x01020304));
        Assert.Equal(4, buffer.Length);
        Assert.Equal(new byte[] { 0, 7, 1, 2 }, buffer.Data);
        Assert.Throws<IndexOutOfRangeException>(() => buffer.Write((byte)1));
        Assert.Equal(4, buffer.Length);
        var bytes = Array.Empty<byte>();
        buffer.Position = 2;
        Assert.Throws<IndexOutOfRangeException>(() => buffer.Read(ref bytes, 3));
    }

    [Fact]
    public void Converter_is_big_endian_both_ways()
    {
        Assert.Equal(new byte[] { 0x88, 0x30, 0x1C, 0x24 }, ByteConverter.GetBytes(unchecked((int)0x88301C24)));
        Assert.Equal(unchecked((int)0x88301C24), ByteConverter.ToInt32([0, 0x88, 0x30, 0x1C, 0x24], 1));
        Assert.Equal(0x88301C24u, ByteConverter.ToUInt32([0x88, 0x30, 0x1C, 0x24], 0));
        Assert.Equal((short)0x0102, ByteConverter.ToInt16([1, 2], 0));
        Assert.Equal(-2L, ByteConverter.ToInt64(ByteConverter.GetBytes(-2L), 0));
        Assert.Equal(1.0f, ByteConverter.ToSingle([0x3F, 0x80, 0, 0], 0));
        Assert.True(ByteConverter.ToBoolean([0, 5], 1));
        Assert.Equal(new byte[] { 1 }, ByteConverter.GetBytes(true));
        // The two numbers are a start and an exclusive end, so indexes 2 to 5 come back in
        // reverse.
        Assert.Equal(new byte[] { 5, 4, 3, 2 }, ByteConverter.GetReverseBytes([0, 1, 2, 3, 4, 5, 6], 2, 6));
        Assert.Equal((ushort)0x2C01, ByteConverter.GetBigEndian(0x012C));
        Assert.Throws<IndexOutOfRangeException>(() => ByteConverter.ToInt32([1, 2, 3], 0));
    }

    [Fact]
    public void Script_buffer_integers_are_little_endian_and_floats_big_endian()
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt(1);
        buffer.WriteShort(0x0102);
        buffer.WriteLong(-1);
        buffer.WriteFloat(1.0f);
        buffer.WriteDouble(1.0);
        buffer.WriteByte(9);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 2, 1, 255, 255, 255, 255, 255, 255, 255, 255, 0x3F, 0x80, 0, 0, 0x3F, 0xF0, 0, 0, 0, 0, 0, 0, 9 },
            buffer.ToBytes());

        var reader = new ByteBuffer(buffer.ToBytes());
        Assert.Equal((1, (ushort)0x0102, -1L, 1.0f, 1.0, (byte)9),
            (reader.ReadInt(), reader.ReadShort(), reader.ReadLong(), reader.ReadFloat(), reader.ReadDouble(), reader.ReadByte()));
        // Reading the rest of an exhausted buffer gives an empty array, but reading a value from
        // it is an error.
        Assert.Empty(reader.ReadBytes());
        Assert.Throws<EndOfStreamException>(() => reader.ReadInt());
    }

    /// <summary>
    /// The two length prefixes differ in byte order: 300 is 0x012C, written as 2C 01 before a
    /// string and as 01 2C before a package.
    /// </summary>
    [Fact]
    public void Script_buffer_strings_and_packages_carry_their_lengths()
    {
        var buffer = new ByteBuffer();
        buffer.WriteString("");
        Assert.Equal(new byte[] { 0, 0 }, buffer.ToBytes());
        buffer.Clean();
        buffer.WriteString(new string('a', 300));
        Assert.Equal(new byte[] { 0x2C, 0x01, (byte)'a' }, buffer.ToBytes()[..3]);
        buffer.Clean();
        buffer.WritePackage(new byte[300]);
        Assert.Equal(new byte[] { 0x01, 0x2C, 0 }, buffer.ToBytes()[..3]);
        Assert.Equal(302, buffer.ToBytes().Length);

        buffer.Clean();
        // Text outside ASCII is followed by more data on purpose: a prefix that did not match the
        // stored bytes would make ReadBuffer start at the wrong place.
        buffer.WriteString("中文");
        buffer.WriteBytes([7, 8]);
        var reader = new ByteBuffer(buffer.ToBytes());
        Assert.Equal("中文", reader.ReadString());
        Assert.Equal(new byte[] { 7, 8 }, reader.ReadBuffer());
    }

    /// <summary>
    /// NullReferenceException is the behaviour callers see for a call of the wrong mode and for a
    /// call after Close, so a friendlier exception type would fail here. ReadInt takes 4 of the 10
    /// bytes, and ReadBytes returns the other 6.
    /// </summary>
    [Fact]
    public void Script_buffer_rejects_operations_of_the_other_mode()
    {
        var reader = new ByteBuffer(new byte[10]);
        reader.ReadInt();
        Assert.Equal(6, reader.ReadBytes().Length);
        Assert.Throws<NullReferenceException>(() => reader.WriteInt(1));
        Assert.Throws<NullReferenceException>(() => reader.ToBytes());
        Assert.Throws<NullReferenceException>(() => new ByteBuffer().ReadByte());
        reader.Close();
        Assert.Throws<NullReferenceException>(() => reader.ReadByte());
    }
}

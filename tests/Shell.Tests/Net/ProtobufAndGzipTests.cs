/*
 * Checks ProtobufCoder in both directions, by runtime type and by type argument, and the gzip
 * inflation in SocketAdapter.Decompress, with no socket involved. Inputs are short literal byte
 * arrays or data packed by the platform's GZipStream. Damaged gzip has to surface as
 * InvalidDataException, while for protocol buffers any exception will do.
 */
using System.IO.Compression;
using Network;
using Shell.Tests.Net.Support;

namespace Shell.Tests.Net;

public class ProtobufAndGzipTests
{
    [Fact]
    public void Protocol_buffers_round_trip_by_type()
    {
        Assert.Null(ProtobufCoder.Encode(null));
        var bytes = ProtobufCoder.Encode(new TestEcho { Number = 300, Text = "文" })!;
        // 300 needs two varint bytes, AC 02, as 0x2C + 2 × 128 = 300; the text is preceded by its
        // UTF-8 length, 3.
        Assert.Equal(new byte[] { 0x08, 0xAC, 0x02, 0x12, 0x03, 0xE6, 0x96, 0x87 }, bytes);
        var byType = Assert.IsType<TestEcho>(ProtobufCoder.Decode(bytes, typeof(TestEcho)));
        Assert.Equal((300, "文"), (byType.Number, byType.Text));
        Assert.Equal("文", ProtobufCoder.Decode<TestEcho>(bytes).Text);
    }

    [Fact]
    public void Protocol_buffers_of_an_unknown_type_or_damaged_bytes_fail()
    {
        Assert.ThrowsAny<Exception>(() => ProtobufCoder.Decode([0x08, 0x01], typeof(Version)));
        // The text field announces 0x7F = 127 bytes, but only one follows.
        Assert.ThrowsAny<Exception>(() => ProtobufCoder.Decode<TestEcho>([0x12, 0x7F, 0x41]));
    }

    [Fact]
    public void Gzip_of_nothing_inflates_to_nothing() =>
        Assert.Empty(SocketAdapter.Decompress([0x1F, 0x8B, 0x08, 0, 0, 0, 0, 0, 0, 0x03, 0x03, 0, 0, 0, 0, 0, 0, 0, 0, 0]));

    [Theory]
    [InlineData(1)]
    [InlineData(300_000)] // several inflate passes
    public void Gzip_bodies_inflate_to_what_was_compressed(int size)
    {
        // The pattern repeats every 251 bytes, so a lost or doubled buffer of a power-of-two size
        // would shift it and be noticed.
        var data = Enumerable.Range(0, size).Select(i => (byte)(i * 7 % 251)).ToArray();
        foreach (var level in new[] { CompressionLevel.NoCompression, CompressionLevel.SmallestSize })
        {
            using var output = new MemoryStream();
            // The inner using closes the gzip stream before ToArray, because closing writes the
            // last block and the trailer.
            using (var gzip = new GZipStream(output, level)) gzip.Write(data);
            Assert.Equal(data, SocketAdapter.Decompress(output.ToArray()));
        }
    }

    [Fact]
    public void Damaged_gzip_fails()
    {
        var good = Frames.Gzip(new byte[100]);
        var flipped = (byte[])good.Clone();
        flipped[^6] ^= 0xFF; // inside the checksum trailer
        Assert.Throws<InvalidDataException>(() => SocketAdapter.Decompress(flipped));
        // Cuts off the four-byte length that ends the trailer; the next lines try no input at all
        // and a header that stops after six of its ten bytes.
        Assert.Throws<InvalidDataException>(() => SocketAdapter.Decompress(good[..^4]));
        Assert.Throws<InvalidDataException>(() => SocketAdapter.Decompress([]));
        Assert.Throws<InvalidDataException>(() => SocketAdapter.Decompress([0x1F, 0x8B, 0x08, 0, 0, 0]));
    }
}

/*
 * Covers two ways of getting sprites: packing raw pixels with AtlasBuilder and loading pictures
 * from a directory with FolderImageSource. The folder test writes its own PNG files into a
 * temporary directory, so the private helpers form a small encoder: Png builds the header and
 * pixel data, Chunk frames each part, and Crc supplies the checksum that ends a chunk. Loading
 * failures show up as null results, and for a broken picture also as a log line.
 */
namespace Widgets.Tests;

public class ImageSourceTests
{
    [Fact]
    public void Atlas_builder_packs_without_overlap_and_keeps_pixels_and_borders()
    {
        var b = new AtlasBuilder();
        var rng = new Random(3);
        for (var i = 0; i < 30; i++)
        {
            int w = rng.Next(1, 90), h = rng.Next(1, 90);
            // Sides run from 1 to 89, as the upper bound of Next is exclusive, and the fixed seed
            // repeats the same sizes on each run. Filling a sprite with its own index as the byte
            // value lets the check below tell whose pixels landed at its position.
            var px = Enumerable.Repeat((byte)i, w * h * 4).ToArray();
            b.Add($"s{i}", w, h, px, i % 3, 1, 2, 3);
        }
        var atlas = b.Build("test");
        var sprites = atlas.GetSpriteNames().Select(n => atlas.GetSprite(n)!).ToList();
        Assert.Equal(30, sprites.Count);
        foreach (var s in sprites)
        {
            Assert.InRange(s.X + s.Width, 1, atlas.Texture.Width);
            Assert.InRange(s.Y + s.Height, 1, atlas.Texture.Height);
            var i = int.Parse(s.Name[1..]);
            Assert.Equal((byte)i, atlas.Texture.Pixels[(s.Y * atlas.Texture.Width + s.X) * 4]);
            Assert.Equal((i % 3, 1, 2, 3), (s.BorderLeft, s.BorderRight, s.BorderTop, s.BorderBottom));
            foreach (var o in sprites)
            {
                if (o == s) continue;
                // Two rectangles are apart when one ends at or before the start of the other on
                // either axis. Sprites that merely touch therefore pass.
                var apart = s.X + s.Width <= o.X || o.X + o.Width <= s.X || s.Y + s.Height <= o.Y || o.Y + o.Height <= s.Y;
                Assert.True(apart, $"{s.Name} overlaps {o.Name}");
            }
        }
        // A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes, so 3 bytes must be refused when added.
        Assert.Throws<ArgumentException>(() => new AtlasBuilder().Add("bad", 2, 2, new byte[3]));
    }

    [Fact]
    public void Folder_source_loads_atlases_and_textures_and_reports_broken_or_outside_files()
    {
        var dir = Directory.CreateTempSubdirectory("images-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "ui"));
            File.WriteAllBytes(Path.Combine(dir, "ui", "dot.png"), Png(2, 2));
            // Each line gives a sprite name and its borders; the first number is read back below
            // as BorderLeft.
            File.WriteAllText(Path.Combine(dir, "ui", "borders.txt"), "dot 1 1 0 0\n");
            File.WriteAllBytes(Path.Combine(dir, "bg.png"), Png(4, 3));
            File.WriteAllText(Path.Combine(dir, "broken.png"), "not a picture");
            var log = new List<string>();
            var source = new FolderImageSource(dir, log.Add);

            var atlas = source.LoadAtlas("ui");
            Assert.NotNull(atlas);
            Assert.Equal((2, 2, 1), (atlas.GetSprite("dot")!.Width, atlas.GetSprite("dot")!.Height, atlas.GetSprite("dot")!.BorderLeft));
            Assert.Equal((4, 3), (source.LoadTexture("bg")!.Width, source.LoadTexture("bg")!.Height));
            Assert.Null(source.LoadTexture("broken"));
            Assert.Contains(log, l => l.Contains("broken.png"));
            // a picture beside the folder stays out of reach
            File.WriteAllBytes(dir + "-outside.png", Png(1, 1));
            Assert.Null(source.LoadTexture("../" + Path.GetFileName(dir) + "-outside"));
            Assert.NotNull(source.LoadTexture("../" + Path.GetFileName(dir) + "/bg"));
            Assert.Null(source.LoadAtlas("missing"));
        }
        finally
        {
            Directory.Delete(dir, true);
            File.Delete(dir + "-outside.png");
        }
    }

    /// <summary>A tiny valid PNG (stored, uncompressed deflate) of opaque red pixels.</summary>
    private static byte[] Png(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        // PNG stores integers big-endian, while GetBytes uses machine order, so the bytes are
        // swapped first; this assumes a little-endian machine.
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(w)).CopyTo(ihdr, 0);
        BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(h)).CopyTo(ihdr, 4);
        // Bit depth 8 and colour type 6 mean four bytes per pixel, RGBA. The last three header
        // bytes stay 0, the standard compression, filter and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        var raw = new List<byte>();
        for (var y = 0; y < h; y++)
        {
            // A scanline starts with its filter type, 0 for none. A 2 by 2 picture thus yields 2 *
            // (1 + 8) = 18 raw bytes.
            raw.Add(0);
            for (var x = 0; x < w; x++) raw.AddRange([255, 0, 0, 255]);
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes the final block and
        // checksum; leaveOpen keeps z usable afterwards.
        using (var deflate = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(raw.ToArray());
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(data.Length);
        s.Write(BitConverter.GetBytes(len));
        // The length field counts the data alone, but the checksum covers the type and the data.
        // An empty IEND chunk has length 0 and a checksum over its four type letters.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(Crc(typed));
        s.Write(BitConverter.GetBytes(crc));
    }

    /// <summary>
    /// Standard CRC-32 computed bit by bit in reflected form: start with all ones, shift right,
    /// apply the polynomial whenever a 1 falls out, and invert at the end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        var c = 0xffffffffu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xffffffffu;
    }
}

using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>
/// A 2D picture kept as its PNG bytes; the size comes from the PNG header. Decoding to pixels is the render
/// backend's business, so loading stays cheap and thread-free.
/// </summary>
public sealed class Texture2D : Texture
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private byte[] mPng;

    private Texture2D(string name, byte[] png, int width, int height) : base(name, width, height) => mPng = png;

    public byte[] Png => mPng;

    /// <summary>Reads the size from the PNG header; bytes that are not a PNG are refused.</summary>
    public static Texture2D FromPng(string name, byte[] png)
    {
        if (!TryReadPngSize(png, out var width, out var height))
            throw new InvalidDataException($"Texture '{name}' is not a PNG picture.");
        return new Texture2D(name, png, width, height);
    }

    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        // signature, then the IHDR chunk: length (4), type (4), width (4), height (4)
        if (png.Length < 24 || !png[..8].SequenceEqual(PngSignature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        return width > 0 && height > 0;
    }

    protected override void ReleaseData() => mPng = [];
}

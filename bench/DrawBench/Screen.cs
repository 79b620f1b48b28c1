using Raylib_cs;

namespace DrawBench;

/// <summary>Reads the frame just drawn (before the swap) and compares pictures pixel by pixel.</summary>
internal static unsafe class Screen
{
    public static byte[] Capture(string? saveTo = null)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (saveTo is not null) Raylib.ExportImage(image, saveTo);
            return Pixels(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static byte[] Load(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return Pixels(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels whose colour differs; -1 when the pictures differ in size.</summary>
    public static int Differing(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return -1;
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        return n;
    }

    private static byte[] Pixels(Image image) => new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
}

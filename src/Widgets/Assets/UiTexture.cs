using Engine.Rendering;

namespace Widgets;

/// <summary>
/// RGBA pixels kept on the CPU and uploaded to a render device on first use; later edits upload only the changed
/// rectangle. Main thread only.
/// </summary>
public sealed class UiTexture
{
    private IRenderDevice? mDevice;
    private TextureHandle mHandle;
    private int mDirtyMinX = int.MaxValue, mDirtyMinY = int.MaxValue, mDirtyMaxX, mDirtyMaxY;

    public UiTexture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA, top row first. Call <see cref="MarkDirty"/> after writing.</summary>
    public byte[] Pixels { get; }

    public void MarkDirty(int x, int y, int width, int height)
    {
        mDirtyMinX = Math.Min(mDirtyMinX, x);
        mDirtyMinY = Math.Min(mDirtyMinY, y);
        mDirtyMaxX = Math.Max(mDirtyMaxX, x + width);
        mDirtyMaxY = Math.Max(mDirtyMaxY, y + height);
    }

    /// <summary>The device texture, created or brought up to date with the pixels.</summary>
    public TextureHandle GetHandle(IRenderDevice device)
    {
        if (mDevice != device || !mHandle.IsValid)
        {
            mDevice = device;
            mHandle = device.CreateTexture(Width, Height, Pixels);
            mDirtyMinX = int.MaxValue;
            return mHandle;
        }
        if (mDirtyMinX != int.MaxValue)
        {
            var w = mDirtyMaxX - mDirtyMinX;
            var h = mDirtyMaxY - mDirtyMinY;
            var rows = new byte[w * h * 4];
            for (var row = 0; row < h; row++)
                Array.Copy(Pixels, ((mDirtyMinY + row) * Width + mDirtyMinX) * 4, rows, row * w * 4, w * 4);
            device.UpdateTexture(mHandle, mDirtyMinX, mDirtyMinY, w, h, rows);
            mDirtyMinX = int.MaxValue;
            mDirtyMinY = int.MaxValue;
            mDirtyMaxX = 0;
            mDirtyMaxY = 0;
        }
        return mHandle;
    }

    /// <summary>Decodes a PNG or JPEG file.</summary>
    public static UiTexture FromFile(string path)
    {
        using var stream = File.OpenRead(path);
        var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new UiTexture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, image.Data);
    }
}

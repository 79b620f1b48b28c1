using Engine.Rendering;

namespace Widgets;

/// <summary>
/// RGBA pixels kept on the CPU and uploaded to a render device on first use; later edits upload only the changed
/// rectangle. A <see cref="Picture"/> is never edited, so its CPU copy is let go once a device holds it. The device
/// texture lives as long as this object: once nothing references it (no widget, batch, atlas or cache), its collection
/// queues the device texture and <see cref="DestroyCollected"/> destroys it on the main thread. Main thread only.
/// </summary>
public sealed class UiTexture
{
    private IRenderDevice? mDevice;
    private TextureHandle mHandle;
    private CollectedTextures? mCollected;
    private bool mIsPicture;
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

    /// <summary>Row-major RGBA, top row first. Call <see cref="MarkDirty"/> after writing. Empty once a picture is uploaded.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Whether the CPU copy is gone (a picture after its upload).</summary>
    public bool PixelsReleased => mIsPicture && mDevice is not null;

    /// <summary>
    /// A decoded picture that nothing edits: once uploaded, the device's copy is the only one, which halves what a
    /// picture costs (a full-screen background is 4 MB).
    /// </summary>
    public static UiTexture Picture(string name, int width, int height, byte[] rgba) =>
        new(name, width, height, rgba) { mIsPicture = true };

    public void MarkDirty(int x, int y, int width, int height)
    {
        if (mIsPicture) throw new InvalidOperationException($"Texture '{Name}' is a picture; pictures are not edited.");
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
            if (PixelsReleased) throw new InvalidOperationException($"Picture '{Name}' was uploaded to another device and keeps no pixels.");
            mDevice = device;
            mHandle = device.CreateTexture(Width, Height, Pixels);
            mCollected = CollectedTextures.For(device);
            mDirtyMinX = int.MaxValue;
            if (mIsPicture) Pixels = [];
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

    ~UiTexture()
    {
        if (mHandle.IsValid) mCollected?.Add(mHandle);
    }

    /// <summary>
    /// Destroys the device textures of collected <see cref="UiTexture"/>s uploaded to <paramref name="device"/>;
    /// returns how many. Call on the main thread before drawing.
    /// </summary>
    public static int DestroyCollected(IRenderDevice device) => CollectedTextures.DestroyOn(device);

    /// <summary>Decodes a PNG or JPEG file.</summary>
    public static UiTexture FromFile(string path)
    {
        using var stream = File.OpenRead(path);
        var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return Picture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, image.Data);
    }
}

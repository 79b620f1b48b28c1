namespace Widgets;

/// <summary>A texture that glyph bitmaps are packed into, shelf by shelf, as white with the glyph's coverage in alpha.</summary>
internal sealed class GlyphPage
{
    public const int Size = 1024;
    private int mX = 1, mY = 1, mShelf;

    public GlyphPage(int index) => Texture = new UiTexture($"glyphs{index}", Size, Size);

    public UiTexture Texture { get; }

    /// <summary>Copies an alpha bitmap in; false when the page is full.</summary>
    public bool TryAdd(ReadOnlySpan<byte> alpha, int rowBytes, int width, int height, out int x, out int y)
    {
        if (mX + width + 1 > Size)
        {
            mX = 1;
            mY += mShelf + 1;
            mShelf = 0;
        }
        x = mX;
        y = mY;
        if (mY + height + 1 > Size || width + 2 > Size) return false;
        var px = Texture.Pixels;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                var o = ((y + row) * Size + x + col) * 4;
                px[o] = 255;
                px[o + 1] = 255;
                px[o + 2] = 255;
                px[o + 3] = alpha[row * rowBytes + col];
            }
        }
        Texture.MarkDirty(x, y, width, height);
        mX += width + 1;
        mShelf = Math.Max(mShelf, height);
        return true;
    }
}

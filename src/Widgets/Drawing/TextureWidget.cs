using System.Numerics;

namespace Widgets;

/// <summary>A widget that shows a whole texture, or the window of it given by <see cref="UvRect"/>.</summary>
public class TextureWidget : Widget
{
    private UiTexture? mTexture;
    private Vector4 mUvRect = new(0f, 0f, 1f, 1f);

    public UiTexture? Texture
    {
        get => mTexture;
        set { if (mTexture != value) { mTexture = value; MarkAsChanged(); } }
    }

    /// <summary>The texture window as x, y, width, height in texture fractions; y = 0 is the bottom edge.</summary>
    public Vector4 UvRect
    {
        get => mUvRect;
        set { if (mUvRect != value) { mUvRect = value; MarkAsChanged(); } }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        mTexture = null;
    }

    /// <summary>Takes the pixel size of the texture window.</summary>
    public override void MakePixelPerfect()
    {
        if (mTexture is null) return;
        Width = (int)MathF.Round(mTexture.Width * MathF.Abs(mUvRect.Z));
        Height = (int)MathF.Round(mTexture.Height * MathF.Abs(mUvRect.W));
    }

    protected override void OnFill(GeometryBuffer g)
    {
        if (mTexture is null) return;
        var r = LocalRect;
        var topLeft = new Vector2(mUvRect.X, 1f - (mUvRect.Y + mUvRect.W));
        var bottomRight = new Vector2(mUvRect.X + mUvRect.Z, 1f - mUvRect.Y);
        g.AddQuad(mTexture, new Vector2(r.X, r.Y), new Vector2(r.X + r.Z, r.Y + r.W), topLeft, bottomRight, Color);
    }
}

/*
 * Uploads the atlas and turns each recorded quad into a source rectangle, a target rectangle and a
 * tint once, in the constructor, so that Draw does nothing but issue raylib calls. A window must
 * be open first, since the texture lives in its GL context.
 */
using Raylib_cs;
using Widgets;

namespace DrawBench;

/// <summary>The anchor: the same quads drawn the plain raylib way, one textured rectangle per quad.</summary>
internal sealed class BareQuads : IDisposable
{
    private readonly Texture2D mTexture;
    private readonly (Rectangle Source, Rectangle Dest, Color Tint)[] mQuads;

    public unsafe BareQuads(UiTexture atlas, IReadOnlyList<RecordedQuad> quads)
    {
        // The array stays pinned while raylib reads it through the raw pointer for the upload.
        fixed (byte* data = atlas.Pixels)
        {
            var image = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            mTexture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(mTexture, TextureFilter.Bilinear);
        mQuads = quads.Select(q =>
        {
            // top-left and bottom-right corners of an axis-aligned quad
            var corners = new[] { q.A, q.B, q.C, q.D };
            // The smallest X + Y marks the top left: corners (10,20), (42,20), (42,52), (10,52)
            // sum to 30, 62, 94 and 62.
            var tl = corners.MinBy(v => v.Position.X + v.Position.Y);
            var br = corners.MaxBy(v => v.Position.X + v.Position.Y);
            // Texture coordinates are fractions, while raylib wants the source in pixels.
            var source = new Rectangle(tl.Uv.X * atlas.Width, tl.Uv.Y * atlas.Height, (br.Uv.X - tl.Uv.X) * atlas.Width, (br.Uv.Y - tl.Uv.Y) * atlas.Height);
            var dest = new Rectangle(tl.Position.X, tl.Position.Y, br.Position.X - tl.Position.X, br.Position.Y - tl.Position.Y);
            return (source, dest, new Color(tl.Color.R, tl.Color.G, tl.Color.B, tl.Color.A));
        }).ToArray();
    }

    public int Count => mQuads.Length;

    /// <summary>One frame up to, not including, the buffer swap.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        foreach (var (source, dest, tint) in mQuads) Raylib.DrawTexturePro(mTexture, source, dest, default, 0, tint);
        // Flushes the batched quads, so their submission falls inside the caller's timing.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose() => Raylib.UnloadTexture(mTexture);
}

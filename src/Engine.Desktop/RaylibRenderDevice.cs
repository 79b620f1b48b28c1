using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Draws the engine's triangle batches through raylib's immediate batcher.</summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    private const int QuadsMode = 7;
    private const int ChunkTriangles = 1024;
    private readonly Dictionary<int, Texture2D> mTextures = new();
    private int mBoundTexture = -1;
    private PixelRect? mScissor;
    private int mDrawCalls;
    private int mTriangles;

    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameTriangles { get; private set; }

    public void BeginFrame(int width, int height)
    {
        mDrawCalls = 0;
        mTriangles = 0;
        mBoundTexture = -1;
        Raylib.BeginDrawing();
        // mirrored widgets (negative scale) flip their winding; nothing 2D should be culled
        Rlgl.DisableBackfaceCulling();
    }

    public void Clear(Color32 color) => Raylib.ClearBackground(new Color(color.R, color.G, color.B, color.A));

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            mTextures[(int)texture.Id] = texture;
            return new TextureHandle((int)texture.Id, width, height);
        }
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!mTextures.TryGetValue(texture.Id, out var tex)) return;
        Flush();
        fixed (byte* data = rgba) Raylib.UpdateTextureRec(tex, new Rectangle(x, y, width, height), data);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (mTextures.Remove(texture.Id, out var tex)) Raylib.UnloadTexture(tex);
    }

    public void SetScissor(PixelRect? rect)
    {
        if (rect == mScissor) return;
        Flush();
        mScissor = rect;
        if (rect is { } r) Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        else Raylib.EndScissorMode();
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        var id = texture.IsValid ? texture.Id : (int)Rlgl.GetTextureIdDefault();
        if (id != mBoundTexture)
        {
            // a fresh batch entry per texture: rlgl keeps stale modes in entries it opens itself
            Flush();
            mBoundTexture = id;
            mDrawCalls++;
        }
        mTriangles += indices.Length / 3;
        // triangles go out as quads with the last corner repeated, the mode rlgl's batch indexes natively
        for (var start = 0; start < indices.Length; start += ChunkTriangles * 3)
        {
            var end = Math.Min(indices.Length, start + ChunkTriangles * 3);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.Begin(QuadsMode);
            Rlgl.SetTexture((uint)id);
            for (var i = start; i + 2 < end; i += 3)
            {
                Emit(vertices[indices[i]]);
                Emit(vertices[indices[i + 1]]);
                var last = vertices[indices[i + 2]];
                Emit(last);
                Emit(last);
            }
            Rlgl.End();
        }
    }

    private static void Emit(in Vertex2D v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void EndFrame()
    {
        if (mScissor is not null) SetScissor(null);
        Flush();
        LastFrameDrawCalls = mDrawCalls;
        LastFrameTriangles = mTriangles;
    }

    private static void Flush() => Rlgl.DrawRenderBatchActive();

    internal void UnloadAll()
    {
        foreach (var tex in mTextures.Values) Raylib.UnloadTexture(tex);
        mTextures.Clear();
    }
}

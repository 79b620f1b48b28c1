/*
 * Submits triangle batches straight to OpenGL while sharing the context with raylib, so the code
 * tracks who holds the GL state. The first DrawTriangles takes the state over, and later batches
 * reuse it until a scissor change, a texture operation or EndFrame hands it back. Between batches
 * only a changed texture is bound again. Counters run from BeginFrame to EndFrame, which publishes
 * them as the LastFrame values.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's indexed triangle batches with raylib's default shader, one indexed draw per batch
/// (<see cref="RaylibGeometryStream"/>); raylib's own batcher only carries what raylib draws itself.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    /// <summary>
    /// Keyed by GL id, because a handle carries only id and size while raylib needs the whole
    /// Texture2D to update or unload.
    /// </summary>
    private readonly Dictionary<int, Texture2D> mTextures = new();
    private RaylibGeometryStream? mStream;
    private bool mStateReady;
    /// <summary>
    /// Holds only while mStateReady is true; -1 matches no texture and forces the next bind.
    /// </summary>
    private int mBoundTexture = -1;
    private PixelRect? mScissor;
    private int mDrawCalls, mTriangles;
    private long mSubmitTicks;
    private double mCovered;

    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameTriangles { get; private set; }
    public TimeSpan LastFrameSubmitTime { get; private set; }
    public long LastFrameCoveredPixels { get; private set; }

    public void BeginFrame(int width, int height)
    {
        mDrawCalls = 0;
        mTriangles = 0;
        mSubmitTicks = 0;
        mCovered = 0;
        Raylib.BeginDrawing();
        // mirrored widgets (negative scale) flip their winding; nothing 2D should be culled
        Rlgl.DisableBackfaceCulling();
    }

    public void Clear(Color32 color) => Raylib.ClearBackground(new Color(color.R, color.G, color.B, color.A));

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The upload binds a texture behind the back of mBoundTexture, so the state is given up
        // first and the next draw binds afresh.
        LeaveDrawingState();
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
        // An unknown or already destroyed handle is ignored, before the drawing state is
        // disturbed.
        if (!mTextures.TryGetValue(texture.Id, out var tex)) return;
        LeaveDrawingState();
        fixed (byte* data = rgba) Raylib.UpdateTextureRec(tex, new Rectangle(x, y, width, height), data);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!mTextures.Remove(texture.Id, out var tex)) return;
        LeaveDrawingState();
        Raylib.UnloadTexture(tex);
    }

    public void SetScissor(PixelRect? rect)
    {
        // An unchanged rectangle returns early, which keeps the drawing state and spares the next
        // batch a new setup.
        if (rect == mScissor) return;
        LeaveDrawingState();
        mScissor = rect;
        if (rect is { } r) Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        else Raylib.EndScissorMode();
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        // Fewer than three indices make no triangle; such a batch is not counted as a draw call.
        if (indices.Length < 3) return;
        // Started before the takeover, so the submit time includes flushing raylib's batch and
        // setting up the shader.
        var start = Stopwatch.GetTimestamp();
        if (!mStateReady) EnterDrawingState();
        // An invalid handle draws with raylib's default white texture, which leaves plain vertex
        // colours.
        var id = texture.IsValid ? texture.Id : (int)Rlgl.GetTextureIdDefault();
        if (id != mBoundTexture)
        {
            Rlgl.EnableTexture((uint)id);
            mBoundTexture = id;
        }
        mStream!.Draw(vertices, indices);
        mSubmitTicks += Stopwatch.GetTimestamp() - start;
        // Measured after the clock is read, so this work stays out of the submit time. The sum
        // keeps fractions until EndFrame: two batches of 0.5 pixels count as 1.
        mCovered += Coverage.Area(vertices, indices);
        mDrawCalls++;
        mTriangles += indices.Length / 3;
    }

    public void EndFrame()
    {
        // Going through SetScissor also clears mScissor, so the same rectangle is applied again
        // when the next frame asks for it.
        if (mScissor is not null) SetScissor(null);
        LeaveDrawingState();
        LastFrameDrawCalls = mDrawCalls;
        LastFrameTriangles = mTriangles;
        // Turns summed Stopwatch ticks into a time by treating the sum as a timestamp counted from
        // zero.
        LastFrameSubmitTime = Stopwatch.GetElapsedTime(0, mSubmitTicks);
        LastFrameCoveredPixels = (long)mCovered;
    }

    /// <summary>
    /// Takes over from raylib's batcher: what it holds is drawn first, then its default shader is set up as its own
    /// flush would (transform, white tint, texture unit 0) and our vertex array bound.
    /// </summary>
    private void EnterDrawingState()
    {
        Rlgl.DrawRenderBatchActive();
        // Created on first use, as its constructor already makes a vertex array and needs a live
        // GL context.
        mStream ??= new RaylibGeometryStream();
        var locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // raylib's matrices are column-major: clip = projection * modelview * position
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        // The shader multiplies by this tint, so white leaves texture and vertex colours
        // unchanged.
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        mStream.Bind();
        mBoundTexture = -1;
        mStateReady = true;
    }

    /// <summary>Hands the GL state back before anything that goes through raylib (scissor, textures, the swap).</summary>
    private void LeaveDrawingState()
    {
        // Does nothing when raylib already has the state, so callers need not check.
        if (!mStateReady) return;
        RaylibGeometryStream.Unbind();
        Rlgl.DisableShader();
        mStateReady = false;
    }


    /// <summary>
    /// Frees GL objects, so it has to run while the GL context still exists.
    /// </summary>
    internal void UnloadAll()
    {
        LeaveDrawingState();
        foreach (var tex in mTextures.Values) Raylib.UnloadTexture(tex);
        mTextures.Clear();
        mStream?.Dispose();
        mStream = null;
    }
}

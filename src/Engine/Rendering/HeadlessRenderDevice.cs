namespace Engine.Rendering;

/// <summary>
/// A device without a window: keeps textures' sizes, counts what would have been drawn and, when
/// <see cref="KeepGeometry"/> is on, keeps a copy of every draw call of the last frame for tests to inspect.
/// </summary>
public sealed class HeadlessRenderDevice : IRenderDevice
{
    private readonly Dictionary<int, TextureHandle> mTextures = new();
    private List<RecordedDraw> mDraws = new();
    private List<RecordedDraw> mLastDraws = new();
    private PixelRect? mScissor;
    private int mNextId = 1;
    private int mDrawCalls;

    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameTriangles { get; private set; }
    public long LastFrameCoveredPixels { get; private set; }
    public int TextureCount => mTextures.Count;

    /// <summary>Whether the texture was created here and not destroyed since.</summary>
    public bool IsLive(TextureHandle texture) => mTextures.ContainsKey(texture.Id);
    public Color32 LastClear { get; private set; }

    /// <summary>Whether draw calls are copied; off by default, so plain headless runs pay nothing.</summary>
    public bool KeepGeometry { get; set; }

    /// <summary>The draw calls of the last finished frame (empty unless <see cref="KeepGeometry"/>).</summary>
    public IReadOnlyList<RecordedDraw> LastFrameGeometry => mLastDraws;
    private int mTriangles;
    private double mCovered;

    public void BeginFrame(int width, int height)
    {
        mDrawCalls = 0;
        mTriangles = 0;
        mCovered = 0;
        mScissor = null;
        mDraws.Clear();
    }

    public void Clear(Color32 color) => LastClear = color;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var handle = new TextureHandle(mNextId++, width, height);
        mTextures[handle.Id] = handle;
        return handle;
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }

    public void DestroyTexture(TextureHandle texture) => mTextures.Remove(texture.Id);

    public void SetScissor(PixelRect? rect) => mScissor = rect;

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        mDrawCalls++;
        mTriangles += indices.Length / 3;
        mCovered += Coverage.Area(vertices, indices);
        if (KeepGeometry) mDraws.Add(new RecordedDraw(texture, mScissor, vertices.ToArray(), indices.ToArray()));
    }


    public void EndFrame()
    {
        LastFrameDrawCalls = mDrawCalls;
        LastFrameTriangles = mTriangles;
        LastFrameCoveredPixels = (long)mCovered;
        (mLastDraws, mDraws) = (mDraws, mLastDraws);
    }
}

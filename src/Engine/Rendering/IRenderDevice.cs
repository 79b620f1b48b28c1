namespace Engine.Rendering;

/// <summary>
/// The seam between drawing code and the graphics library. Widgets build triangle batches and hand them here;
/// only a backend talks to the real library. Main thread only, between <see cref="BeginFrame"/> and <see cref="EndFrame"/>
/// for drawing calls.
/// </summary>
public interface IRenderDevice
{
    void BeginFrame(int width, int height);
    void Clear(Color32 color);
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);
    void DestroyTexture(TextureHandle texture);
    /// <summary>Limits drawing to a rectangle; none draws everywhere.</summary>
    void SetScissor(PixelRect? rect);
    void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices);
    void EndFrame();
    /// <summary>Draw calls issued during the last finished frame.</summary>
    int LastFrameDrawCalls { get; }
    /// <summary>Triangles drawn during the last finished frame.</summary>
    int LastFrameTriangles { get; }
    /// <summary>
    /// Time the last finished frame spent inside the graphics library's draw calls (under software GL this holds
    /// the rasteriser's vertex work and binning); none where nothing is drawn for real.
    /// </summary>
    TimeSpan LastFrameSubmitTime => TimeSpan.Zero;
    /// <summary>
    /// Pixels the last finished frame's triangles cover, counted again where they overlap (before scissors): the fill
    /// a rasteriser works through.
    /// </summary>
    long LastFrameCoveredPixels { get; }
}

/// <summary>Something that draws each frame after the late hooks, such as the UI.</summary>
public interface IFrameRenderer
{
    void Render(IRenderDevice device);
}

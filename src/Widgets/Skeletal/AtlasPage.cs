namespace Widgets.Skeletal;

/// <summary>One texture that atlas regions are cut from.</summary>
public sealed class AtlasPage(string name, UiTexture texture)
{
    public string Name { get; } = name;

    /// <summary>The pixels the regions of this page draw with.</summary>
    public UiTexture Texture { get; } = texture;

    public int Width { get; init; } = texture.Width;
    public int Height { get; init; } = texture.Height;
    public TextureWrap WrapU { get; init; } = TextureWrap.ClampToEdge;
    public TextureWrap WrapV { get; init; } = TextureWrap.ClampToEdge;

    /// <summary>What the page is drawn with on engines that draw through materials; kept for the scripts' material.</summary>
    public object? RendererObject { get; set; }
}

namespace Widgets.Skeletal;

/// <summary>
/// A rectangle of an atlas page. Texture coordinates have v = 0 at the top row. <see cref="Rotate"/> means the picture
/// is stored turned 90° clockwise in the page.
/// </summary>
public sealed class AtlasRegion(string name, AtlasPage page)
{
    public string Name { get; } = name;
    public AtlasPage Page { get; } = page;

    public float U { get; init; }
    public float V { get; init; }
    public float U2 { get; init; } = 1f;
    public float V2 { get; init; } = 1f;

    /// <summary>Size in the page, in pixels.</summary>
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Size before any trimming; the atlases here are never trimmed, so these equal the packed size.</summary>
    public int OriginalWidth { get; init; }
    public int OriginalHeight { get; init; }

    public bool Rotate { get; init; }

    /// <summary>A region over a widget atlas sprite.</summary>
    public static AtlasRegion FromSprite(AtlasPage page, SpriteData sprite) => new(sprite.Name, page)
    {
        U = (float)sprite.X / page.Width,
        V = (float)sprite.Y / page.Height,
        U2 = (float)(sprite.X + sprite.Width) / page.Width,
        V2 = (float)(sprite.Y + sprite.Height) / page.Height,
        Width = sprite.Width,
        Height = sprite.Height,
        OriginalWidth = sprite.Width,
        OriginalHeight = sprite.Height,
    };

    /// <summary>A region showing the whole of <paramref name="texture"/> on a page of its own, clamped at the edges.</summary>
    public static AtlasRegion WholeTexture(UiTexture texture)
    {
        var page = new AtlasPage(texture.Name, texture);
        return new AtlasRegion(texture.Name, page)
        {
            Width = texture.Width,
            Height = texture.Height,
            OriginalWidth = texture.Width,
            OriginalHeight = texture.Height,
        };
    }
}

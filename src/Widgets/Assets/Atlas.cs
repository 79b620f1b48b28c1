namespace Widgets;

/// <summary>A texture with named sprites in it. Sprite sizes are in atlas pixels, which are layout units at scale 1.</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, SpriteData> mSprites = new(StringComparer.Ordinal);

    public Atlas(string name, UiTexture texture, IEnumerable<SpriteData> sprites)
    {
        Name = name;
        Texture = texture;
        foreach (var s in sprites) mSprites[s.Name] = s;
    }

    public string Name { get; }
    public UiTexture Texture { get; }

    public SpriteData? GetSprite(string? name) => name is not null && mSprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Sprite names in ordinal order.</summary>
    public List<string> GetSpriteNames() => mSprites.Keys.Order(StringComparer.Ordinal).ToList();
}

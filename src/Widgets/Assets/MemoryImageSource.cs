/*
 * Serves atlases and textures from two separate dictionaries filled through Add, so an atlas and a
 * texture may share a name; lookups are case-sensitive and give null for unknown names.
 */
namespace Widgets;

/// <summary>Atlases and textures registered by name in memory.</summary>
public sealed class MemoryImageSource : IImageSource
{
    private readonly Dictionary<string, Atlas> mAtlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiTexture> mTextures = new(StringComparer.Ordinal);

    public MemoryImageSource Add(Atlas atlas)
    {
        // A later atlas of the same name replaces the earlier one.
        mAtlases[atlas.Name] = atlas;
        return this;
    }

    public MemoryImageSource Add(UiTexture texture)
    {
        mTextures[texture.Name] = texture;
        return this;
    }

    public Atlas? LoadAtlas(string name) => mAtlases.GetValueOrDefault(name);

    public UiTexture? LoadTexture(string name) => mTextures.GetValueOrDefault(name);
}

using System.Runtime.CompilerServices;
using StbImageSharp;

namespace Widgets.Skeletal;

/// <summary>
/// Sprite atlases and textures of the asset bundles as widget atlases and textures: the picture is decoded once per
/// loaded asset and shared while the asset lives. Main thread only.
/// </summary>
public static class AtlasAssets
{
    private static readonly ConditionalWeakTable<Engine.Assets.SpriteAtlas, Atlas> mAtlases = new();
    private static readonly ConditionalWeakTable<Engine.Assets.Texture2D, UiTexture> mTextures = new();

    /// <summary>The widget atlas of a bundle atlas; a picture that does not decode is an <see cref="InvalidDataException"/>.</summary>
    public static Atlas ToAtlas(Engine.Assets.SpriteAtlas atlas) => mAtlases.GetValue(atlas, a =>
    {
        var texture = ToTexture(a.Texture);
        return new Atlas(a.Name, texture, a.Sprites.Select(s => new SpriteData(s.Name, s.X, s.Y, s.Width, s.Height)));
    });

    /// <summary>The decoded picture of a bundle texture; bytes that do not decode are an <see cref="InvalidDataException"/>.</summary>
    public static UiTexture ToTexture(Engine.Assets.Texture2D texture) => mTextures.GetValue(texture, t =>
    {
        try
        {
            var image = ImageResult.FromMemory(t.Png, ColorComponents.RedGreenBlueAlpha);
            return new UiTexture(t.Name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"Texture '{t.Name}' cannot be decoded: {e.Message}", e);
        }
    });
}

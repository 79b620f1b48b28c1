using Engine.Assets;
using StbImageSharp;
using Widgets;

namespace Shell.Ui;

/// <summary>Pictures of the asset bundles as widget textures.</summary>
public static class UiTextures
{
    /// <summary>The decoded picture; none (logged) when its bytes are not a picture.</summary>
    public static UiTexture? FromAsset(Texture2D? texture)
    {
        if (texture is null) return null;
        try
        {
            var image = ImageResult.FromMemory(texture.Png, ColorComponents.RedGreenBlueAlpha);
            return UiTexture.Picture(texture.Name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Shell.Util.Logger.Log("Texture '" + texture.Name + "' cannot be decoded: " + e.Message);
            return null;
        }
    }
}

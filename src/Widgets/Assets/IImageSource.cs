namespace Widgets;

/// <summary>Where atlases and textures come from (built at run time, files, or asset bundles); none when missing.</summary>
public interface IImageSource
{
    Atlas? LoadAtlas(string name);
    UiTexture? LoadTexture(string name);
}

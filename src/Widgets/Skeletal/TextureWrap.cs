namespace Widgets.Skeletal;

/// <summary>What an atlas page does with texture coordinates outside 0..1.</summary>
public enum TextureWrap
{
    ClampToEdge,
    Repeat,
}

namespace Engine.Assets;

/// <summary>A named rectangle of a texture, in pixels with the origin at the top left.</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture2D texture, int x, int y, int width, int height) : base(name)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Texture2D Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Whole(Texture2D texture) => new(texture.Name, texture, 0, 0, texture.Width, texture.Height);
}

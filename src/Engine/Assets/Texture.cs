namespace Engine.Assets;

/// <summary>A picture of some texture class; <see cref="Texture2D"/> is the one bundles hold.</summary>
public abstract class Texture : Asset
{
    protected Texture(string name, int width, int height) : base(name)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
}

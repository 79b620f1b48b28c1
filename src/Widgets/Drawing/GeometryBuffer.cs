using System.Numerics;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// A widget's quads in its own layout space (y up), each with a texture (none: plain colour).
/// Corners run bottom-left, top-left, top-right, bottom-right; texture coordinates have v = 0 at the top row.
/// </summary>
public sealed class GeometryBuffer
{
    internal readonly List<Vector2> Positions = new();
    internal readonly List<Vector2> Uvs = new();
    internal readonly List<Color32> Colors = new();
    internal readonly List<UiTexture?> Textures = new();

    public int QuadCount => Textures.Count;

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
        Textures.Clear();
    }

    /// <summary>Adds an axis-aligned quad from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void AddQuad(UiTexture? texture, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 color)
    {
        Positions.Add(min);
        Positions.Add(new Vector2(min.X, max.Y));
        Positions.Add(max);
        Positions.Add(new Vector2(max.X, min.Y));
        Uvs.Add(new Vector2(uvTopLeft.X, uvBottomRight.Y));
        Uvs.Add(uvTopLeft);
        Uvs.Add(new Vector2(uvBottomRight.X, uvTopLeft.Y));
        Uvs.Add(uvBottomRight);
        for (var i = 0; i < 4; i++) Colors.Add(color);
        Textures.Add(texture);
    }

    /// <summary>The quad's layout-space corners, for tests and hit checks.</summary>
    public (Vector2 Min, Vector2 Max) QuadRect(int quad) => (Positions[quad * 4], Positions[quad * 4 + 2]);
}

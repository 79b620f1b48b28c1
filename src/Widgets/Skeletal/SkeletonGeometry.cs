using System.Numerics;
using Engine.Rendering;

namespace Widgets.Skeletal;

/// <summary>
/// Puts posed attachments into a widget's geometry. The widget layer draws quads of four corners (triangles 0-1-2 and
/// 0-2-3); a free triangle goes in as a quad whose last corner repeats, so meshes and clipped pieces batch and clip
/// with everything else.
/// </summary>
internal static class SkeletonGeometry
{
    public static void AddQuad(GeometryBuffer g, UiTexture texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color32 color)
    {
        for (var i = 0; i < 4; i++)
        {
            g.Positions.Add(positions[i]);
            g.Uvs.Add(uvs[i]);
            g.Colors.Add(color);
        }
        g.Textures.Add(texture);
    }

    /// <summary>A convex polygon as a fan, two triangles per quad.</summary>
    public static void AddPolygon(GeometryBuffer g, UiTexture texture, List<ClipVertex> polygon, Color32 color)
    {
        var n = polygon.Count;
        for (var i = 1; i + 1 < n; i += 2)
        {
            var last = Math.Min(i + 2, n - 1);
            Add(g, polygon[0], color);
            Add(g, polygon[i], color);
            Add(g, polygon[i + 1], color);
            Add(g, polygon[last], color);
            g.Textures.Add(texture);
        }
    }

    private static void Add(GeometryBuffer g, ClipVertex v, Color32 color)
    {
        g.Positions.Add(v.Position);
        g.Uvs.Add(v.Uv);
        g.Colors.Add(color);
    }

    /// <summary>Multiplies tints given as 0..1 with a widget colour.</summary>
    public static Color32 Tint(Color32 widget, Vector4 a, Vector4 b, Vector4 c)
    {
        var m = a * b * c * new Vector4(widget.R, widget.G, widget.B, widget.A);
        return new Color32(Channel(m.X), Channel(m.Y), Channel(m.Z), Channel(m.W));
    }

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}

namespace Engine.Rendering;

/// <summary>How much of the screen indexed triangles cover: the fill a rasteriser must shade.</summary>
public static class Coverage
{
    /// <summary>The summed area of the triangles in pixels, overlaps counted again.</summary>
    public static double Area(ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        var twice = 0.0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = vertices[indices[i]].Position;
            var ab = vertices[indices[i + 1]].Position - a;
            var ac = vertices[indices[i + 2]].Position - a;
            twice += MathF.Abs(ab.X * ac.Y - ac.X * ab.Y);
        }
        return twice * 0.5;
    }
}

/*
 * Gathers the vertices and indices of one draw call. Panel resets a batch, asks HasRoomFor, then
 * appends shapes; drawing reads only the first VertexCount and IndexCount entries. The add methods
 * do not check the vertex limit themselves.
 */
using Engine.Rendering;

namespace Widgets;

/// <summary>Triangles of one panel that share a texture, in pixel space; kept between frames and reused.</summary>
internal sealed class DrawBatch
{
    /// <summary>
    /// Indices are ushort, so the highest one, 65531, must fit in 16 bits.
    /// </summary>
    public const int MaxVertices = 65532;

    public UiTexture? Texture;
    public Vertex2D[] Vertices = new Vertex2D[64];
    public ushort[] Indices = new ushort[96];
    public int VertexCount;
    public int IndexCount;

    /// <summary>
    /// Keeps the grown arrays, so old entries stay beyond the counts.
    /// </summary>
    public void Reset(UiTexture? texture)
    {
        Texture = texture;
        VertexCount = 0;
        IndexCount = 0;
    }

    public bool HasRoomFor(int vertices) => VertexCount + vertices <= MaxVertices;

    public void AddQuad(ReadOnlySpan<Vertex2D> quad)
    {
        Reserve(4, 6);
        var b = (ushort)VertexCount;
        quad.CopyTo(Vertices.AsSpan(VertexCount));
        VertexCount += 4;
        // Two triangles share the first-to-third diagonal: with 4 vertices already present, 4, 5,
        // 6 and 4, 6, 7.
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = (ushort)(b + 1);
        Indices[IndexCount++] = (ushort)(b + 2);
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = (ushort)(b + 2);
        Indices[IndexCount++] = (ushort)(b + 3);
    }

    /// <summary>Adds a convex polygon as a fan of triangles.</summary>
    public void AddPolygon(ReadOnlySpan<Vertex2D> polygon)
    {
        if (polygon.Length < 3) return;
        Reserve(polygon.Length, (polygon.Length - 2) * 3);
        var b = (ushort)VertexCount;
        polygon.CopyTo(Vertices.AsSpan(VertexCount));
        VertexCount += polygon.Length;
        // Five corners give 3 triangles, 9 indices, as reserved above.
        for (var i = 1; i < polygon.Length - 1; i++)
        {
            Indices[IndexCount++] = b;
            Indices[IndexCount++] = (ushort)(b + i);
            Indices[IndexCount++] = (ushort)(b + i + 1);
        }
    }

    private void Reserve(int vertices, int indices)
    {
        // Doubling keeps resizes rare; Max covers a larger addition.
        if (VertexCount + vertices > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
    }
}

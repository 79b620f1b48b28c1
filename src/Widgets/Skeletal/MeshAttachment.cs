using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>
/// Triangles over a picture, with vertices in the space of the slot's bone (one bone, no weights).
/// <see cref="RegionUVs"/> place each vertex in the picture (0..1, v down); <see cref="UpdateUVs"/> maps them into the
/// page through the region box.
/// </summary>
public sealed class MeshAttachment(string name) : Attachment(name)
{
    private AtlasRegion? mRegion;

    /// <summary>Vertex positions as x, y pairs in the bone's space.</summary>
    public float[] Vertices { get; set; } = [];

    /// <summary>Bone indices of weighted vertices; empty: every vertex belongs to the slot's bone.</summary>
    public int[] Bones { get; set; } = [];

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>Pairs of vertex indices along the outline, kept for tools.</summary>
    public int[] Edges { get; set; } = [];

    /// <summary>Number of vertices on the hull, kept for tools.</summary>
    public int HullLength { get; set; }

    /// <summary>Length of <see cref="Vertices"/> (two numbers per vertex).</summary>
    public int WorldVerticesLength { get; set; }

    public float[] RegionUVs { get; set; } = [];

    /// <summary>Page texture coordinates, two per vertex; computed by <see cref="UpdateUVs"/>.</summary>
    public float[] Uvs { get; private set; } = [];

    public float RegionU { get; set; }
    public float RegionV { get; set; }
    public float RegionU2 { get; set; } = 1f;
    public float RegionV2 { get; set; } = 1f;
    public bool RegionRotate { get; set; }
    public float RegionWidth { get; set; }
    public float RegionHeight { get; set; }
    public float RegionOriginalWidth { get; set; }
    public float RegionOriginalHeight { get; set; }

    /// <summary>Size of the mesh's picture in the skeleton, kept for tools.</summary>
    public float Width { get; set; }
    public float Height { get; set; }

    /// <summary>The picture; setting it takes the region's box and size (call <see cref="UpdateUVs"/> afterwards).</summary>
    public AtlasRegion? Region
    {
        get => mRegion;
        set
        {
            mRegion = value;
            if (value is null) return;
            RegionU = value.U;
            RegionV = value.V;
            RegionU2 = value.U2;
            RegionV2 = value.V2;
            RegionRotate = value.Rotate;
            RegionWidth = value.Width;
            RegionHeight = value.Height;
            RegionOriginalWidth = value.OriginalWidth;
            RegionOriginalHeight = value.OriginalHeight;
        }
    }

    /// <summary>Maps <see cref="RegionUVs"/> into the page through the region box.</summary>
    public void UpdateUVs()
    {
        var uvs = new float[RegionUVs.Length];
        float w = RegionU2 - RegionU, h = RegionV2 - RegionV;
        for (var i = 0; i + 1 < uvs.Length; i += 2)
        {
            float ru = RegionUVs[i], rv = RegionUVs[i + 1];
            if (RegionRotate)
            {
                // turned clockwise in the page: the picture's top edge runs down the page's right edge
                uvs[i] = RegionU + (1f - rv) * w;
                uvs[i + 1] = RegionV + ru * h;
            }
            else
            {
                uvs[i] = RegionU + ru * w;
                uvs[i + 1] = RegionV + rv * h;
            }
        }
        Uvs = uvs;
    }

    public int VertexCount => Vertices.Length / 2;

    /// <summary>Writes the vertices in skeleton space into <paramref name="world"/> (at least <see cref="VertexCount"/> long).</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> world)
    {
        for (var i = 0; i < VertexCount; i++) world[i] = bone.LocalToSkeleton(new Vector2(Vertices[i * 2], Vertices[i * 2 + 1]));
    }

    public override Attachment Copy()
    {
        var copy = new MeshAttachment(Name)
        {
            Path = Path, Color = Color, Vertices = Vertices, Bones = Bones, Triangles = Triangles, Edges = Edges,
            HullLength = HullLength, WorldVerticesLength = WorldVerticesLength, RegionUVs = RegionUVs,
            RegionU = RegionU, RegionV = RegionV, RegionU2 = RegionU2, RegionV2 = RegionV2, RegionRotate = RegionRotate,
            RegionWidth = RegionWidth, RegionHeight = RegionHeight, RegionOriginalWidth = RegionOriginalWidth,
            RegionOriginalHeight = RegionOriginalHeight, Width = Width, Height = Height,
        };
        copy.mRegion = mRegion;
        copy.Uvs = Uvs;
        return copy;
    }
}

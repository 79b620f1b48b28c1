/*
 * Blends position, texture coordinate and colour by one fraction, so a vertex made on a cut edge
 * matches that edge.
 */
using System.Numerics;
using Engine.Rendering;

namespace Widgets;

/// <summary>Interpolation of pixel-space vertices, shared by the CPU clippers.</summary>
internal static class VertexMath
{
    /// <summary>
    /// The byte casts truncate: halfway from 10 to 15 gives 12.
    /// </summary>
    public static Vertex2D Lerp(in Vertex2D a, in Vertex2D b, float t) => new(
        Vector2.Lerp(a.Position, b.Position, t),
        Vector2.Lerp(a.Uv, b.Uv, t),
        new Color32(
            (byte)(a.Color.R + (b.Color.R - a.Color.R) * t),
            (byte)(a.Color.G + (b.Color.G - a.Color.G) * t),
            (byte)(a.Color.B + (b.Color.B - a.Color.B) * t),
            (byte)(a.Color.A + (b.Color.A - a.Color.A) * t)));
}

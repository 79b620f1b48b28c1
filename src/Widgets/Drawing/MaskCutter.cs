using System.Numerics;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// Cuts a widget's convex polygons (pixels) by the shapes of the sprite masks in reach: what lies inside the union of
/// the masks, or what lies outside all of them, as disjoint convex pieces, so nothing draws twice where masks overlap.
/// </summary>
internal sealed class MaskCutter
{
    private const float MinArea = 1e-3f;

    private List<Vertex2D[]> mPieces = new();
    private List<Vertex2D[]> mNext = new();
    private readonly List<Vertex2D> mScratch = new(16);

    /// <summary>Adds to <paramref name="output"/> the pieces of <paramref name="polygon"/> that <paramref name="mode"/> keeps.</summary>
    public void Cut(ReadOnlySpan<Vertex2D> polygon, IReadOnlyList<SpriteMask> masks, MaskInteraction mode, List<Vertex2D[]> output)
    {
        var source = polygon.ToArray();
        if (mode == MaskInteraction.VisibleOutsideMask)
        {
            mPieces.Clear();
            mPieces.Add(source);
            for (var m = 0; m < masks.Count; m++) SubtractMask(masks[m]);
            output.AddRange(mPieces);
            return;
        }
        for (var m = 0; m < masks.Count; m++)
        {
            foreach (var cell in masks[m].PixelCells)
            {
                if (!Overlaps(source, cell) || Inside(source, cell) is not { } inside) continue;
                mPieces.Clear();
                mPieces.Add(inside);
                // an earlier mask already drew what the two share
                for (var earlier = 0; earlier < m && mPieces.Count > 0; earlier++) SubtractMask(masks[earlier]);
                output.AddRange(mPieces);
            }
        }
    }

    private void SubtractMask(SpriteMask mask)
    {
        foreach (var cell in mask.PixelCells)
        {
            mNext.Clear();
            foreach (var piece in mPieces)
            {
                if (Overlaps(piece, cell)) Subtract(piece, cell, mNext);
                else mNext.Add(piece);
            }
            (mPieces, mNext) = (mNext, mPieces);
            if (mPieces.Count == 0) return;
        }
    }

    /// <summary>The parts of <paramref name="piece"/> outside <paramref name="cell"/>: one slab beyond each edge in turn.</summary>
    private void Subtract(Vertex2D[] piece, in MaskCell cell, List<Vertex2D[]> into)
    {
        var rest = piece;
        for (var e = 0; e < 4; e++)
        {
            if (ClipEdge(rest, cell, e, keepInside: false) is { } beyond) into.Add(beyond);
            if (ClipEdge(rest, cell, e, keepInside: true) is not { } within) return;
            rest = within;
        }
    }

    private Vertex2D[]? Inside(Vertex2D[] polygon, in MaskCell cell)
    {
        Vertex2D[]? p = polygon;
        for (var e = 0; e < 4 && p is not null; e++) p = ClipEdge(p, cell, e, keepInside: true);
        return p;
    }

    /// <summary>The part of <paramref name="polygon"/> on one side of edge <paramref name="edge"/>; none when too little is left.</summary>
    private Vertex2D[]? ClipEdge(Vertex2D[] polygon, in MaskCell cell, int edge, bool keepInside)
    {
        var a = cell.Corner(edge);
        var along = cell.Corner((edge + 1) % 4) - a;
        var sign = keepInside ? cell.Winding : -cell.Winding;
        mScratch.Clear();
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            var dp = MaskCell.Cross(along, p.Position - a) * sign;
            var dq = MaskCell.Cross(along, q.Position - a) * sign;
            if (dp >= 0f) mScratch.Add(p);
            if ((dp >= 0f) != (dq >= 0f)) mScratch.Add(VertexMath.Lerp(p, q, dp / (dp - dq)));
        }
        return mScratch.Count >= 3 && MathF.Abs(Area(mScratch)) > MinArea ? mScratch.ToArray() : null;
    }

    private static float Area(List<Vertex2D> polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Count; i++) twice += MaskCell.Cross(polygon[i].Position, polygon[(i + 1) % polygon.Count].Position);
        return twice * 0.5f;
    }

    private static bool Overlaps(Vertex2D[] polygon, in MaskCell cell)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in polygon)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return min.X < cell.Max.X && max.X > cell.Min.X && min.Y < cell.Max.Y && max.Y > cell.Min.Y;
    }
}

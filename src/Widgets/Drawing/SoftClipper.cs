/*
 * Trims a convex polygon to a rectangle and lowers vertex alpha towards its edges. SetRect must
 * run before Emit, which reads the stored bounds. Emit cuts by the four outer sides, lets Split
 * divide the rest at the inner lines, then scales vertex alpha by Fade and hands the pieces to the
 * batch. Cut does the geometry for both stages through the shared list mB, so calls must not
 * overlap.
 */
using System.Numerics;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// Cuts polygons (pixel space) to a clip rectangle and fades them over a soft edge: the polygon is split along the
/// inner edge lines, so a linear alpha ramp across the edge band is exact at every vertex.
/// </summary>
internal sealed class SoftClipper
{
    private readonly List<Vertex2D> mA = new(16);
    private readonly List<Vertex2D> mB = new(16);
    private readonly Vertex2D[] mOut = new Vertex2D[32];
    private float mMinX, mMinY, mMaxX, mMaxY, mSoftX, mSoftY;

    public void SetRect(float minX, float minY, float maxX, float maxY, float softX, float softY)
    {
        mMinX = minX; mMinY = minY; mMaxX = maxX; mMaxY = maxY;
        // Half the size is the limit, so the two bands meet in the middle at most: width 100 with
        // softness 80 gives 50.
        mSoftX = MathF.Max(0f, MathF.Min(softX, (maxX - minX) * 0.5f));
        mSoftY = MathF.Max(0f, MathF.Min(softY, (maxY - minY) * 0.5f));
    }

    public void Emit(ReadOnlySpan<Vertex2D> quad, DrawBatch batch)
    {
        mA.Clear();
        foreach (var v in quad) mA.Add(v);
        // outer rectangle: keep what is inside
        if (!Cut(mA, 0, mMinX, true) || !Cut(mA, 0, mMaxX, false) || !Cut(mA, 1, mMinY, true) || !Cut(mA, 1, mMaxY, false)) return;
        var pieces = new List<List<Vertex2D>> { new(mA) };
        if (mSoftX > 0) { Split(pieces, 0, mMinX + mSoftX); Split(pieces, 0, mMaxX - mSoftX); }
        if (mSoftY > 0) { Split(pieces, 1, mMinY + mSoftY); Split(pieces, 1, mMaxY - mSoftY); }
        foreach (var piece in pieces)
        {
            var n = Math.Min(piece.Count, mOut.Length);
            for (var i = 0; i < n; i++)
            {
                var v = piece[i];
                var f = Fade(v.Position);
                // Adding 0.5 rounds instead of truncating: alpha 255 at fade 0.5 becomes 128.
                v.Color = v.Color with { A = (byte)(v.Color.A * f + 0.5f) };
                mOut[i] = v;
            }
            batch.AddPolygon(mOut.AsSpan(0, n));
        }
    }

    private float Fade(Vector2 p)
    {
        // Distance to the nearer side over the band width: 4 pixels inside a 10 pixel band gives
        // 0.4. Zero softness skips the division.
        var fx = mSoftX > 0 ? Math.Clamp(MathF.Min(p.X - mMinX, mMaxX - p.X) / mSoftX, 0f, 1f) : 1f;
        var fy = mSoftY > 0 ? Math.Clamp(MathF.Min(p.Y - mMinY, mMaxY - p.Y) / mSoftY, 0f, 1f) : 1f;
        return fx * fy;
    }

    private void Split(List<List<Vertex2D>> pieces, int axis, float at)
    {
        // Fixed before the loop, so pieces appended below are not split again by the same line.
        var count = pieces.Count;
        for (var i = 0; i < count; i++)
        {
            // Copied first, because cutting high changes the list in place.
            var low = new List<Vertex2D>(pieces[i]);
            var high = pieces[i];
            var hasLow = Cut(low, axis, at, false);
            var hasHigh = Cut(high, axis, at, true);
            if (!hasHigh) pieces[i] = low;
            else if (hasLow) pieces.Add(low);
        }
        pieces.RemoveAll(p => p.Count < 3);
    }

    /// <summary>Keeps the part with coordinate ≥ <paramref name="at"/> (keepAbove) or ≤ it; false when nothing is left.</summary>
    private bool Cut(List<Vertex2D> poly, int axis, float at, bool keepAbove)
    {
        mB.Clear();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            var da = Coord(a, axis) - at;
            var db = Coord(b, axis) - at;
            // Flipping the signs makes non-negative mean "keep" for both directions.
            if (!keepAbove) { da = -da; db = -db; }
            if (da >= 0) mB.Add(a);
            // The signs differ here, so the divisor is not zero: da 6 and db -2 give 0.75.
            if ((da >= 0) != (db >= 0)) mB.Add(VertexMath.Lerp(a, b, da / (da - db)));
        }
        poly.Clear();
        poly.AddRange(mB);
        return poly.Count >= 3;
    }

    private static float Coord(in Vertex2D v, int axis) => axis == 0 ? v.Position.X : v.Position.Y;
}

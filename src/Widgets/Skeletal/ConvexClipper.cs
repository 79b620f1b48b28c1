using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>Cuts convex polygons to a convex window (a rectangle seen through any transform), one edge at a time.</summary>
internal sealed class ConvexClipper
{
    private readonly Vector2[] mWindow = new Vector2[4];
    private List<ClipVertex> mScratch = new(16);
    private float mOrientation;

    /// <summary>The window's four corners in order, either winding.</summary>
    public void SetWindow(ReadOnlySpan<Vector2> corners)
    {
        corners.CopyTo(mWindow);
        var area = 0f;
        for (var i = 0; i < 4; i++) area += Cross(mWindow[i], mWindow[(i + 1) % 4]);
        mOrientation = MathF.Sign(area);
    }

    /// <summary>Keeps the part of <paramref name="polygon"/> inside the window (in place); false when nothing is left.</summary>
    public bool Clip(ref List<ClipVertex> polygon)
    {
        if (mOrientation == 0f) { polygon.Clear(); return false; }
        for (var e = 0; e < 4 && polygon.Count >= 3; e++)
        {
            var a = mWindow[e];
            var edge = mWindow[(e + 1) % 4] - a;
            mScratch.Clear();
            for (var i = 0; i < polygon.Count; i++)
            {
                var p = polygon[i];
                var q = polygon[(i + 1) % polygon.Count];
                var dp = Cross(edge, p.Position - a) * mOrientation;
                var dq = Cross(edge, q.Position - a) * mOrientation;
                if (dp >= 0f) mScratch.Add(p);
                if ((dp >= 0f) != (dq >= 0f)) mScratch.Add(ClipVertex.Lerp(p, q, dp / (dp - dq)));
            }
            (polygon, mScratch) = (mScratch, polygon);
        }
        return polygon.Count >= 3;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

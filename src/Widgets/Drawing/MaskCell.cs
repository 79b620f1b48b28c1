using System.Numerics;

namespace Widgets;

/// <summary>One convex piece of a mask's shape in pixels: four corners in order, their bounds and their winding.</summary>
internal readonly struct MaskCell
{
    public readonly Vector2 A, B, C, D;
    public readonly Vector2 Min, Max;
    public readonly float Winding;

    public MaskCell(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        A = a; B = b; C = c; D = d;
        Min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        Winding = MathF.Sign(Cross(b - a, c - a) + Cross(c - a, d - a));
    }

    public Vector2 Corner(int i) => i switch { 0 => A, 1 => B, 2 => C, _ => D };

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

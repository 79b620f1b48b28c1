using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>A corner being clipped: position and texture coordinates, interpolated together.</summary>
internal readonly record struct ClipVertex(Vector2 Position, Vector2 Uv)
{
    public static ClipVertex Lerp(ClipVertex a, ClipVertex b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t));
}

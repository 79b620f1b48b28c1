using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

[StructLayout(LayoutKind.Sequential)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Transparent = new(0, 0, 0, 0);
}

/// <summary>One corner of a triangle in pixel space (origin top-left, y down) with texture coordinates and tint.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex2D(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}

/// <summary>A texture owned by a render device.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0;
}

/// <summary>An integer rectangle in pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>One draw call as a headless device saw it: texture, scissor in force, and copies of the triangles.</summary>
public sealed record RecordedDraw(TextureHandle Texture, PixelRect? Scissor, Vertex2D[] Vertices, ushort[] Indices);

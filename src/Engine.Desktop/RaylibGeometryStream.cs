using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One vertex array over a vertex buffer laid out as <see cref="Vertex2D"/> and a 16-bit index buffer, rewritten by
/// every draw: a batch goes to the GPU as two uploads and one indexed draw, whatever its size.
/// </summary>
internal sealed unsafe class RaylibGeometryStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private readonly uint mVertexArray = Rlgl.LoadVertexArray();
    private uint mVertexBuffer, mIndexBuffer;
    private int mVertexCapacity, mIndexCapacity;

    public void Bind() => Rlgl.EnableVertexArray(mVertexArray);

    public static void Unbind() => Rlgl.DisableVertexArray();

    /// <summary>Draws with the stream bound (<see cref="Bind"/>) and the shader and texture already in place.</summary>
    public void Draw(ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length > mVertexCapacity || indices.Length > mIndexCapacity) Grow(vertices.Length, indices.Length);
        fixed (Vertex2D* v = vertices) Rlgl.UpdateVertexBuffer(mVertexBuffer, v, vertices.Length * sizeof(Vertex2D), 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(mIndexBuffer, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
    }

    private void Grow(int vertices, int indices)
    {
        DeleteBuffers();
        mVertexCapacity = (int)Math.Max(4096, BitOperations.RoundUpToPowerOf2((uint)vertices));
        mIndexCapacity = (int)Math.Max(6144, BitOperations.RoundUpToPowerOf2((uint)indices));
        Bind();
        mVertexBuffer = Rlgl.LoadVertexBuffer(null, mVertexCapacity * sizeof(Vertex2D), true);
        var locations = Rlgl.GetShaderLocsDefault();
        // the default shader's inputs; a position without z reads as z = 0
        Attribute(locations[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute(locations[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        mIndexBuffer = Rlgl.LoadVertexBufferElement(null, mIndexCapacity * sizeof(ushort), true);
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, sizeof(Vertex2D), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void DeleteBuffers()
    {
        if (mVertexBuffer != 0) Rlgl.UnloadVertexBuffer(mVertexBuffer);
        if (mIndexBuffer != 0) Rlgl.UnloadVertexBuffer(mIndexBuffer);
        mVertexBuffer = mIndexBuffer = 0;
    }

    public void Dispose()
    {
        DeleteBuffers();
        Rlgl.UnloadVertexArray(mVertexArray);
    }
}

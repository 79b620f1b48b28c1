using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CoverageTests
{
    private static Vertex2D V(float x, float y) => new(new Vector2(x, y), Vector2.Zero, Color32.White);

    // a 10 × 20 rectangle at (5, 5) as two triangles
    private static readonly Vertex2D[] Rect = [V(5, 5), V(15, 5), V(15, 25), V(5, 25)];

    public static TheoryData<ushort[], double> Cases => new()
    {
        { [0, 1, 2, 0, 2, 3], 200 },   // the rectangle
        { [0, 2, 1, 0, 3, 2], 200 },   // the other winding (mirrored widgets) counts the same
        { [0, 1, 2, 0, 1, 2], 200 },   // the same triangle twice: overlaps count again
        { [0, 1, 1], 0 },              // degenerate
        { [0, 1, 2, 3], 100 },         // a trailing index that makes no triangle
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Triangles_cover_their_summed_area(ushort[] indices, double pixels) =>
        Assert.Equal(pixels, Coverage.Area(Rect, indices), 3);

    [Fact]
    public void The_headless_device_counts_a_frames_coverage_and_starts_again_at_the_next()
    {
        var device = new HeadlessRenderDevice();
        device.BeginFrame(100, 100);
        device.DrawTriangles(default, Rect, [0, 1, 2, 0, 2, 3]);
        device.DrawTriangles(default, Rect, [0, 1, 2]);
        device.EndFrame();
        Assert.Equal(300, device.LastFrameCoveredPixels);
        device.BeginFrame(100, 100);
        device.EndFrame();
        Assert.Equal(0, device.LastFrameCoveredPixels);
    }
}

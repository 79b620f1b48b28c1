/*
 * Steps a world by hand, with no window or host, and checks what FrameSampler puts into the
 * session's ring of samples. The constructor registers a renderer with a known cost and attaches
 * the sampler, so each call to Frame adds one sample. The second test fills a ring directly to
 * check which samples it drops.
 */
using System.Numerics;
using Desktop.DevTools;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Shell.Net;

namespace Desktop.Tests;

/// <summary>The profiler's samples over a headless world: what the last frame drew, allocated and moved.</summary>
public sealed class FrameSamplerTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("frame-sampler-").FullName;
    private readonly World mWorld;
    private readonly DevSession mSession = new();

    public FrameSamplerTests()
    {
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        mWorld.AddRenderer(new TwoBatches());
        new SceneObject(mWorld, "Sampler").AddComponent<FrameSampler>().Session = mSession;
    }

    public void Dispose()
    {
        mWorld.Dispose();
        Directory.Delete(mFolder, true);
    }

    [Fact]
    public void A_sample_holds_the_last_frames_draw_calls_triangles_fill_timings_allocations_and_bytes()
    {
        mWorld.Frame(1f / 60);
        // Counted between the two frames, so these bytes belong to the second sample, the one
        // Latest returns.
        NetCounters.AddSocketReceived(300);
        NetCounters.AddHttpReceived(5000);
        mWorld.Frame(1f / 30);
        var s = mSession.Samples.Latest;

        Assert.Equal(2, mSession.Samples.Count);
        // One triangle plus two makes 3. Half of the 10 by 10 square is 50 pixels and the whole is
        // 100, so 150 are covered.
        Assert.Equal((2, 3, 150L), (s.DrawCalls, s.Triangles, s.CoveredPixels));
        // Follows the step passed to Frame, about 33.3 ms, not the time the test really took.
        Assert.Equal(1000.0 / 30, s.FrameMs, 1);
        Assert.True(s.DrawMs > 0 && s.UpdateMs > 0, $"update {s.UpdateMs} ms, draw {s.DrawMs} ms");
        // the renderer allocates 64 KiB a frame; other tests may move bytes meanwhile, never fewer
        Assert.InRange(s.AllocatedBytes, 64 * 1024, long.MaxValue);
        Assert.InRange(s.SocketBytes, 300, long.MaxValue);
        Assert.InRange(s.HttpBytes, 5000, long.MaxValue);
        Assert.Equal(0, s.SocketQueue);
    }

    [Fact]
    public void The_ring_keeps_the_newest_frames_oldest_first()
    {
        var ring = new FrameSamples();
        // Five more than fit: samples 0 to 4 are overwritten, leaving 5 as the oldest and Capacity
        // + 4 as the newest.
        for (var i = 0; i < FrameSamples.Capacity + 5; i++) ring.Add(new FrameSample(FrameMs: i, 0, 0, 0, 0, 0, 0, 0, 0, 0));
        Assert.Equal(FrameSamples.Capacity, ring.Count);
        Assert.Equal(5, ring[0].FrameMs);
        Assert.Equal(FrameSamples.Capacity + 4, ring.Latest.FrameMs);
    }

    /// <summary>Two draw calls (one and two triangles of a 10-pixel square) and a 64 KiB allocation every frame.</summary>
    private sealed class TwoBatches : IFrameRenderer
    {
        private static readonly Vertex2D[] Quad = [new(Vector2.Zero, Vector2.Zero, Color32.White), new(new Vector2(10, 0), Vector2.Zero, Color32.White),
            new(new Vector2(10, 10), Vector2.Zero, Color32.White), new(new Vector2(0, 10), Vector2.Zero, Color32.White)];
        /// <summary>
        /// Keeping the array in a field makes it escape, so the allocation really happens on the
        /// heap.
        /// </summary>
        public byte[] Garbage = [];

        public void Render(IRenderDevice device)
        {
            Garbage = new byte[64 * 1024];
            device.DrawTriangles(default, Quad, [0, 1, 2]);
            device.DrawTriangles(default, Quad, [0, 1, 2, 0, 2, 3]);
        }
    }
}

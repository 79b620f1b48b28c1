/*
 * Turns running totals into per-frame amounts: OnFrame reads the allocation and network counters,
 * adds the differences from the previous reading to Session.Samples, and then keeps the new
 * readings as the next baseline.
 */
using Engine.Scene;
using Shell.Net;
using Shell.Script;

namespace Desktop.DevTools;

/// <summary>Takes one profiler sample per frame: the last finished frame's timings and counts, and what moved since.</summary>
public sealed class FrameSampler : Behaviour
{
    /// <summary>
    /// Starts at the thread's current total, so the first sample leaves out what was allocated
    /// before; the count covers the calling thread only.
    /// </summary>
    private long mAllocated = GC.GetAllocatedBytesForCurrentThread();
    private long mSocket, mHttp;

    public DevSession Session { get; set; } = null!;

    protected override void OnFrame()
    {
        var world = SceneObject.World;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var socket = NetCounters.SocketSent + NetCounters.SocketReceived;
        var http = NetCounters.HttpReceived;
        Session.Samples.Add(new FrameSample(
            world.Time.UnscaledDeltaTime * 1000.0,
            world.LastUpdateTime.TotalMilliseconds,
            world.LastDrawTime.TotalMilliseconds,
            world.Device.LastFrameDrawCalls,
            world.Device.LastFrameTriangles,
            ScriptConsole.HostState?.MemoryKilobytes ?? 0,
            allocated - mAllocated,
            socket - mSocket,
            http - mHttp,
            SocketManager.QueuedEvents,
            world.Device.LastFrameSubmitTime.TotalMilliseconds,
            world.Device.LastFrameCoveredPixels));
        // Updated only after the sample is built, since the differences need the old values.
        mAllocated = allocated;
        mSocket = socket;
        mHttp = http;
    }
}

using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// Device textures of <see cref="UiTexture"/>s that were collected. The finalizer thread queues their handles and the
/// main thread destroys them before it next draws, since only that thread may talk to the device.
/// </summary>
internal sealed class CollectedTextures
{
    private static readonly ConditionalWeakTable<IRenderDevice, CollectedTextures> mByDevice = new();
    private readonly ConcurrentQueue<TextureHandle> mHandles = new();

    public static CollectedTextures For(IRenderDevice device) => mByDevice.GetValue(device, _ => new CollectedTextures());

    public void Add(TextureHandle handle) => mHandles.Enqueue(handle);

    /// <summary>Destroys what was queued for <paramref name="device"/>; returns how many.</summary>
    public static int DestroyOn(IRenderDevice device)
    {
        if (!mByDevice.TryGetValue(device, out var collected)) return 0;
        var count = 0;
        while (collected.mHandles.TryDequeue(out var handle))
        {
            device.DestroyTexture(handle);
            count++;
        }
        return count;
    }
}

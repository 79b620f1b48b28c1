/*
 * Overwrites one slot's colour with a blend of the two keys around the given time, holding the end
 * keys outside their range.
 */
using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>A slot's colour, RGBA 0..1 per key.</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, Vector4[] colors) : Timeline(times)
{
    public int SlotIndex { get; } = slotIndex;
    public Vector4[] Colors { get; } = colors.Length == times.Length ? colors : throw new ArgumentException("One colour per key.", nameof(colors));

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = Keyframes.Locate(Times, time, out var t);
        // At the last key t is 0, so Colors[i + 1] is never read past the end.
        skeleton.Slots[SlotIndex].Color = t == 0f ? Colors[i] : Vector4.Lerp(Colors[i], Colors[i + 1], t);
    }
}

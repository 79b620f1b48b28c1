/*
 * Sets a bone's position from its setup position plus an offset interpolated between two
 * neighbouring keys, so repeated calls do not add up.
 */
using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>A bone's position: keyed offsets added to its setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, Vector2[] offsets) : Timeline(times)
{
    public int BoneIndex { get; } = boneIndex;
    public Vector2[] Offsets { get; } = offsets.Length == times.Length ? offsets : throw new ArgumentException("One offset per key.", nameof(offsets));

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var i = Keyframes.Locate(Times, time, out var t);
        // At t 0 only key i is read; i + 1 would overrun the array at the last key.
        var v = t == 0f ? Offsets[i] : Vector2.Lerp(Offsets[i], Offsets[i + 1], t);
        bone.X = bone.Data.X + v.X;
        bone.Y = bone.Data.Y + v.Y;
    }
}

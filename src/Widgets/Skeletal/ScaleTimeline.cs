/*
 * Scales one bone's local pose from keyed factors; skeleton-space transforms stay stale until
 * UpdateWorldTransform runs.
 */
using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>A bone's scale: keyed factors that multiply its setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, Vector2[] factors) : Timeline(times)
{
    public int BoneIndex { get; } = boneIndex;
    public Vector2[] Factors { get; } = factors.Length == times.Length ? factors : throw new ArgumentException("One factor per key.", nameof(factors));

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var i = Keyframes.Locate(Times, time, out var t);
        var v = t == 0f ? Factors[i] : Vector2.Lerp(Factors[i], Factors[i + 1], t);
        // Starts from the setup scale, not the current one, so repeated calls don't accumulate:
        // setup 0.5 halfway between factors 1 and 3 gives 1.
        bone.ScaleX = bone.Data.ScaleX * v.X;
        bone.ScaleY = bone.Data.ScaleY * v.Y;
    }
}

namespace Widgets.Skeletal;

/// <summary>A bone's rotation: keyed degrees added to its setup rotation; 0 → 360 is a whole turn.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] angles) : Timeline(times)
{
    public int BoneIndex { get; } = boneIndex;
    public float[] Angles { get; } = angles.Length == times.Length ? angles : throw new ArgumentException("One angle per key.", nameof(angles));

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var i = Keyframes.Locate(Times, time, out var t);
        var angle = t == 0f ? Angles[i] : Lerp(Angles[i], Angles[i + 1], t);
        bone.Rotation = bone.Data.Rotation + angle;
    }
}

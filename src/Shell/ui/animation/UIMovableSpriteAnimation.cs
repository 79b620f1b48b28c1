using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// A frame animation that also travels in a straight line to a target (local position), turned to face its way, then
/// raises <see cref="onMoveFinished"/>. Travel is independent of the frame playback. Main thread only.
/// </summary>
[ScriptExport]
public sealed class UIMovableSpriteAnimation : UIAnimation
{
    private const float Stationary = 1e-5f;

    [ScriptMember] public VoidEventHandler? onMoveFinished;

    public bool mMove;

    /// <summary>Seconds of travel left.</summary>
    public float mMoveTime;

    /// <summary>Units per second.</summary>
    public Vector3 mMoveSpeed;
    public Vector3 mMoveTarget;

    /// <summary>
    /// Travels to <paramref name="target"/> at <paramref name="speed"/> (positive) units per second, turned about z to face
    /// the way when it has a sideways part.
    /// </summary>
    [ScriptMember]
    public void Move(float speed, Vector3 target)
    {
        if (!(speed > 0f)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A move needs a positive speed.");
        mMoveTarget = target;
        var d = target - Transform.LocalPosition;
        var distance = d.Length();
        mMoveTime = distance / speed;
        mMoveSpeed = distance <= Stationary ? Vector3.Zero : d / distance * speed;
        if (mMoveSpeed.X != 0f) Transform.LocalAngleZ = MathF.Atan(mMoveSpeed.X / mMoveSpeed.Y) * -180f / MathF.PI;
        mMove = true;
    }

    /// <summary>Mirrors the object: <paramref name="vertical"/> flips it upside down, otherwise left to right.</summary>
    [ScriptMember]
    public void Invert(bool vertical)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = vertical ? s with { Y = -s.Y } : s with { X = -s.X };
    }

    protected override void OnFrame()
    {
        var dt = SceneObject.World.Time.DeltaTime;
        StepFrames(dt);
        if (!mMove) return;
        mMoveTime -= dt;
        if (mMoveTime > 0f)
        {
            Transform.LocalPosition += mMoveSpeed * dt;
            return;
        }
        mMove = false;
        Transform.LocalPosition = mMoveTarget;
        onMoveFinished?.Invoke();
        if (destroyOnFinish) SceneObject.Destroy(SceneObject);
    }
}

/*
 * Resizes an object by writing its local scale at each eased sample, starting from the scale found
 * by Begin.
 */
using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>Scales its object from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenScale : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    public static TweenScale Begin(SceneObject obj, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(obj, duration);
        t.From = obj.Transform.LocalScale;
        t.To = scale;
        if (duration <= 0f) t.Advance(0f);
        return t;
    }

    /// <summary>
    /// Going from 1 to 3, an eased value of 0.25 gives 1.5.
    /// </summary>
    protected override void OnUpdate(float eased) => Transform.LocalScale = From + (To - From) * eased;
}

/*
 * Slides an object by writing its local position at each eased sample; Begin takes the current
 * position as the start.
 */
using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>Moves its object's local position from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    public static TweenPosition Begin(SceneObject obj, float duration, Vector3 position)
    {
        var t = Begin<TweenPosition>(obj, duration);
        t.From = obj.Transform.LocalPosition;
        t.To = position;
        // Without a delay, this puts the object at its target before Begin returns.
        if (duration <= 0f) t.Advance(0f);
        return t;
    }

    protected override void OnUpdate(float eased) => Transform.LocalPosition = From + (To - From) * eased;
}

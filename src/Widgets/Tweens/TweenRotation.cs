using Engine.Scene;

namespace Widgets;

/// <summary>Turns its object about the screen axis from <see cref="From"/> to <see cref="To"/> degrees.</summary>
public sealed class TweenRotation : Tween
{
    public float From { get; set; }
    public float To { get; set; }

    public static TweenRotation Begin(SceneObject obj, float duration, float degrees)
    {
        var t = Begin<TweenRotation>(obj, duration);
        t.From = obj.Transform.LocalAngleZ;
        t.To = degrees;
        if (duration <= 0f) t.Advance(0f);
        return t;
    }

    protected override void OnUpdate(float eased) => Transform.LocalAngleZ = From + (To - From) * eased;
}

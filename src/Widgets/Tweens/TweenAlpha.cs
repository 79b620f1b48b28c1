using Engine.Scene;

namespace Widgets;

/// <summary>Fades the widget (or else the panel) on its object from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenAlpha : Tween
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    /// <summary>The alpha currently shown.</summary>
    public float Value
    {
        get => SceneObject.GetComponent<Widget>()?.Alpha ?? SceneObject.GetComponent<Panel>()?.Alpha ?? 1f;
        set
        {
            if (SceneObject.GetComponent<Widget>() is { } w) w.Alpha = value;
            else if (SceneObject.GetComponent<Panel>() is { } p) p.Alpha = value;
        }
    }

    public static TweenAlpha Begin(SceneObject obj, float duration, float alpha)
    {
        var t = Begin<TweenAlpha>(obj, duration);
        t.From = t.Value;
        t.To = alpha;
        if (duration <= 0f) t.Advance(0f);
        return t;
    }

    protected override void OnUpdate(float eased) => Value = From + (To - From) * eased;
}

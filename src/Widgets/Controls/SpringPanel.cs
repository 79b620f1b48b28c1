using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// Eases a panel's content towards a target local position (exponentially, at <see cref="Strength"/> per second),
/// keeping the clip rectangle in place on screen; disables itself and raises <see cref="OnFinished"/> on arrival.
/// </summary>
public sealed class SpringPanel : Behaviour
{
    public Vector3 Target { get; set; }
    public float Strength { get; set; } = 13f;
    public Action? OnFinished { get; set; }

    /// <summary>Starts (or retargets) the spring on <paramref name="obj"/>.</summary>
    public static SpringPanel Begin(SceneObject obj, Vector3 target, float strength)
    {
        var spring = obj.GetComponent<SpringPanel>() ?? obj.AddComponent<SpringPanel>();
        spring.Target = target;
        spring.Strength = strength;
        spring.OnFinished = null;
        spring.Enabled = true;
        return spring;
    }

    /// <summary>Stops a running spring on <paramref name="obj"/>, leaving the content where it is.</summary>
    public static void Stop(SceneObject obj)
    {
        if (obj.GetComponent<SpringPanel>() is { } s) s.Enabled = false;
    }

    protected override void OnFrame()
    {
        var dt = SceneObject.World.Time.DeltaTime;
        var before = Transform.LocalPosition;
        var after = Vector3.Lerp(before, Target, 1f - MathF.Exp(-Strength * dt));
        var done = Vector3.DistanceSquared(after, Target) < 0.01f;
        if (done) after = Target;
        var delta = after - before;
        if (SceneObject.GetComponent<Panel>() is { } panel) panel.ShiftView(delta);
        else Transform.LocalPosition = after;
        if (!done) return;
        Enabled = false;
        var finished = OnFinished;
        OnFinished = null;
        finished?.Invoke();
    }
}

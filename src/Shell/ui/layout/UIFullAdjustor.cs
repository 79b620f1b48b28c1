using Engine.Scene;
using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// Scales its object at start so that a 16:9 background covers a wider screen (or, with <see cref="forceFull"/>,
/// any screen): by (W/H) ÷ D + margin, or by (H/W) ÷ D′ + margin when that comes out below 1. When a desktop
/// window changes shape afterwards, the factor is swapped for the one the new shape needs. Main thread only.
/// </summary>
public class UIFullAdjustor : Behaviour
{
    public bool forceFull;

    private (int Width, int Height) mFitted;
    private float mApplied = 1f;

    /// <summary>Scales again; the factor multiplies whatever scale the object has now.</summary>
    public void ReStart()
    {
        var screen = SceneObject.World.Screen;
        mFitted = (screen.Width, screen.Height);
        mApplied = Factor(Config.Aspect);
        ScreenFit.Scale(Transform, mApplied);
    }

    protected override void OnStart() => ReStart();

    protected override void OnFrame()
    {
        var screen = SceneObject.World.Screen;
        if ((screen.Width, screen.Height) == mFitted) return;
        mFitted = (screen.Width, screen.Height);
        var next = Factor(ScreenFit.WidthOverHeight(SceneObject.World));
        ScreenFit.Scale(Transform, next / mApplied);
        mApplied = next;
    }

    /// <summary>The cover factor for the current screen; 1 where this adjustor leaves the object alone.</summary>
    private float Factor(float aspect)
    {
        var world = SceneObject.World;
        var f = ScreenFit.WidthOverHeight(world) / ScreenFit.DesignAspect + ScreenFit.CoverMargin;
        if (f < 1f) f = ScreenFit.HeightOverWidth(world) / ScreenFit.DesignAspectInverse + ScreenFit.CoverMargin;
        return aspect > ScreenFit.WideThreshold || forceFull ? f : 1f;
    }
}

using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// Scales its object at start so that a 16:9 background covers a wider screen (or, with <see cref="forceFull"/>,
/// any screen): by (W/H) ÷ D + margin, or by (H/W) ÷ D′ + margin when that comes out below 1. Main thread only.
/// </summary>
public class UIFullAdjustor : UIScreenScaler
{
    public bool forceFull;

    /// <summary>Scales again; the factor multiplies whatever scale the object has now.</summary>
    public void ReStart() => ScaleOnce();

    protected override void OnStart() => ReStart();

    protected override Func<float> Rule()
    {
        var force = forceFull;
        return () =>
        {
            if (Config.Aspect <= ScreenFit.WideThreshold && !force) return 1f;
            var world = SceneObject.World;
            var f = ScreenFit.WidthOverHeight(world) / ScreenFit.DesignAspect + ScreenFit.CoverMargin;
            return f < 1f ? ScreenFit.HeightOverWidth(world) / ScreenFit.DesignAspectInverse + ScreenFit.CoverMargin : f;
        };
    }
}

using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// Scales its object at start by (H/W) ÷ <see cref="aspect"/> + margin (D′ in place of an <see cref="aspect"/> of 0),
/// only on screens narrower than <see cref="aspect"/> (always when it is 0). Main thread only.
/// </summary>
public class UIFullHeightAdjustor : UIScreenScaler
{
    public float aspect;

    /// <summary>Scales again; the factor multiplies whatever scale the object has now.</summary>
    public void ReStart() => ScaleOnce();

    protected override void OnStart() => ReStart();

    protected override Func<float> Rule()
    {
        var at = aspect;
        return () => at != 0f && at <= Config.Aspect
            ? 1f
            : ScreenFit.HeightOverWidth(SceneObject.World) / (at == 0f ? ScreenFit.DesignAspectInverse : at) + ScreenFit.CoverMargin;
    }
}

using ScriptBinding;
using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// Scales its object at start by (W/H) ÷ <see cref="aspect"/> + margin (D in place of an <see cref="aspect"/> of 0),
/// only on screens narrower than <see cref="aspect"/> (always when it is 0). Main thread only.
/// </summary>
[ScriptExport]
public class UIFullWidthAdjustor : UIScreenScaler
{
    [ScriptMember] public float aspect = 1.777778f;

    /// <summary>Scales again; the factor multiplies whatever scale the object has now.</summary>
    [ScriptMember]
    public void ReStart() => ScaleOnce();

    protected override void OnStart() => ReStart();

    protected override Func<float> Rule()
    {
        var at = aspect;
        return () => at != 0f && at <= Config.Aspect
            ? 1f
            : ScreenFit.WidthOverHeight(SceneObject.World) / (at == 0f ? ScreenFit.DesignAspect : at) + ScreenFit.CoverMargin;
    }
}

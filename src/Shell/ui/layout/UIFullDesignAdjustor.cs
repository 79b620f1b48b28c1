namespace Shell.Ui;

/// <summary>Scales its object at start by how far the screen's aspect is from the design's, a ÷ D or D ÷ a, whichever is above 1. Main thread only.</summary>
public class UIFullDesignAdjustor : UIScreenScaler
{
    protected override void OnStart() => ScaleOnce();

    protected override Func<float> Rule() => () =>
    {
        var a = ScreenFit.WidthOverHeight(SceneObject.World);
        return a > ScreenFit.DesignAspect ? a / ScreenFit.DesignAspect : ScreenFit.DesignAspect / a;
    };
}

using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// When its object wakes, widens the view of the camera on it for screens narrower than the design (orthographic
/// size D ÷ (W/H)), so the design's full width stays in sight. Main thread only.
/// </summary>
public class UICameraAdjustor : Behaviour
{
    protected override void OnCreate()
    {
        var a = ScreenFit.WidthOverHeight(SceneObject.World);
        if (a < ScreenFit.DesignAspect && SceneObject.GetComponent<UiCamera>() is { } camera)
            camera.OrthographicSize = ScreenFit.DesignAspect / a;
    }
}

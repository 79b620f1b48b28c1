using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// When its object wakes, widens the view of the camera on it for screens narrower than the design (orthographic
/// size D ÷ (W/H)), so the design's full width stays in sight. A desktop window can be resized later: the view is
/// fitted again whenever the screen's shape changes. Main thread only.
/// </summary>
public class UICameraAdjustor : Behaviour
{
    private (int Width, int Height) mFitted;
    private float mDefaultSize = 1f;

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<UiCamera>() is { } camera) mDefaultSize = camera.OrthographicSize;
        Fit();
    }

    protected override void OnFrame()
    {
        var screen = SceneObject.World.Screen;
        if ((screen.Width, screen.Height) != mFitted) Fit();
    }

    private void Fit()
    {
        var screen = SceneObject.World.Screen;
        mFitted = (screen.Width, screen.Height);
        if (SceneObject.GetComponent<UiCamera>() is not { } camera) return;
        var a = ScreenFit.WidthOverHeight(SceneObject.World);
        camera.OrthographicSize = a < ScreenFit.DesignAspect ? ScreenFit.DesignAspect / a : mDefaultSize;
    }
}

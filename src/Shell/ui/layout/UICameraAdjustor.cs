using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// When its object wakes, widens the view of the camera on it for screens narrower than the design (orthographic
/// size D ÷ (W/H)), so the design's full width stays in sight. A desktop window can change shape later: the view is
/// fitted again with the open screens. Main thread only.
/// </summary>
public class UICameraAdjustor : Behaviour, IScreenRefit
{
    private float mDefaultSize = 1f;
    private bool mWoken;

    public ScreenRefitStage Stage => ScreenRefitStage.Scale;

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<UiCamera>() is { } camera) mDefaultSize = camera.OrthographicSize;
        mWoken = true;
        Refit();
    }

    public void Refit()
    {
        if (!mWoken || SceneObject.GetComponent<UiCamera>() is not { } camera) return;
        var a = ScreenFit.WidthOverHeight(SceneObject.World);
        camera.OrthographicSize = a < ScreenFit.DesignAspect ? ScreenFit.DesignAspect / a : mDefaultSize;
    }
}

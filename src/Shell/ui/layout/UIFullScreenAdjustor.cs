using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Sizes the widget and the box collider on its object to the measured screen at start, then disables itself; sizes
/// them again when the window changes shape. Main thread only.
/// </summary>
public class UIFullScreenAdjustor : Behaviour, IScreenRefit
{
    private bool mFitted;

    public ScreenRefitStage Stage => ScreenRefitStage.Size;

    protected override void OnStart()
    {
        mFitted = true;
        Refit();
        Enabled = false;
    }

    public void Refit()
    {
        if (!mFitted) return;
        if (SceneObject.GetComponent<Widget>() is { } widget)
        {
            widget.Width = (int)Config.RealWidth;
            widget.Height = (int)Config.RealHeight;
        }
        if (SceneObject.GetComponent<BoxCollider>() is { } collider) collider.Size = new Vector3(Config.RealWidth, Config.RealHeight, 0f);
    }
}

using System.Numerics;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// At start sizes the widget on its object to the measured screen plus <see cref="sizeOffset"/>, moves the object to
/// <see cref="positionOffset"/> and disables itself; does both again when the window changes shape. Main thread only.
/// </summary>
public class UISizeAdjustor : DisableBehaviour, IScreenRefit
{
    public Vector3 positionOffset;
    public Vector3 sizeOffset;
    private bool mFitted;

    public ScreenRefitStage Stage => ScreenRefitStage.Size;

    protected override void OnStart()
    {
        mFitted = true;
        Refit();
        base.OnStart();
    }

    public void Refit()
    {
        if (!mFitted) return;
        if (SceneObject.GetComponent<Widget>() is { } widget)
        {
            widget.Width = (int)(sizeOffset.X + Config.RealWidth);
            widget.Height = (int)(Config.RealHeight + sizeOffset.Y);
        }
        Transform.LocalPosition = positionOffset;
    }
}

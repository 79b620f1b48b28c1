using System.Numerics;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// At start sizes the widget on its object to the measured screen plus <see cref="sizeOffset"/>, moves the object to
/// <see cref="positionOffset"/> and disables itself. Main thread only.
/// </summary>
public class UISizeAdjustor : DisableBehaviour
{
    public Vector3 positionOffset;
    public Vector3 sizeOffset;

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Widget>() is { } widget)
        {
            widget.Width = (int)(sizeOffset.X + Config.RealWidth);
            widget.Height = (int)(Config.RealHeight + sizeOffset.Y);
        }
        Transform.LocalPosition = positionOffset;
        base.OnStart();
    }
}

using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>Sizes the widget and the box collider on its object to the measured screen at start, then disables itself. Main thread only.</summary>
public class UIFullScreenAdjustor : Behaviour
{
    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Widget>() is { } widget)
        {
            widget.Width = (int)Config.RealWidth;
            widget.Height = (int)Config.RealHeight;
        }
        if (SceneObject.GetComponent<BoxCollider>() is { } collider) collider.Size = new Vector3(Config.RealWidth, Config.RealHeight, 0f);
        Enabled = false;
    }
}

using System.Numerics;

namespace Shell.Ui;

/// <summary>Pins its object to the measured screen around its centre (the parent's origin). Main thread only.</summary>
public class UIAnchorCenter : UIAnchor
{
    protected override (Vector2 Min, Vector2 Max)? Area() => ScreenFit.CenteredScreen();
}

using System.Numerics;

namespace Shell.Ui;

/// <summary>Pins its object to the measured screen around a popup's origin, the screen centre. Main thread only.</summary>
public class UIPopupAnchor : UIAnchor
{
    protected override (Vector2 Min, Vector2 Max)? Area() => ScreenFit.CenteredScreen();
}

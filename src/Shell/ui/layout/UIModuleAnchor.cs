using System.Numerics;
using Shell.Core;

namespace Shell.Ui;

/// <summary>Pins its object to the measured screen as a module sees it: origin at the top centre, y going down to −RealHeight. Main thread only.</summary>
public class UIModuleAnchor : UIAnchor
{
    protected override (Vector2 Min, Vector2 Max)? Area() =>
        (new Vector2(-Config.RealWidth / 2f, -Config.RealHeight), new Vector2(Config.RealWidth / 2f, 0f));
}

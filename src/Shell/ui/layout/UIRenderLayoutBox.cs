using System.Numerics;
using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// A layout box over item renderers that state their own size: each child goes after the
/// <see cref="UIActualSizeItemRenderer"/> size of the one before it instead of its widgets' bounds. A child whose
/// predecessor has no such renderer keeps its position. Main thread only.
/// </summary>
public class UIRenderLayoutBox : UILayoutBox
{
    public override void Layout()
    {
        var list = RebuildChildren();
        for (var i = 1; i < list.Count; i++)
        {
            if (list[i - 1].SceneObject.GetComponent<UIActualSizeItemRenderer>() is not { } renderer) continue;
            PlaceAfter(list[i - 1], list[i], new Vector2(renderer.ActualWidth, renderer.ActualHeight));
        }
        FinishLayout();
    }
}

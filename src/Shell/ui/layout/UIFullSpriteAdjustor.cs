using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Scales its object at start by how far the screen's aspect is from its sprite's, a ÷ s or s ÷ a, whichever is
/// above 1. Without a sprite (or with an empty one) nothing changes. Main thread only.
/// </summary>
public class UIFullSpriteAdjustor : UIScreenScaler
{
    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Sprite>() is not { } sprite) return;
        if (sprite.Width == 0 || sprite.Height == 0)
        {
            Logger.Log("UIFullSpriteAdjustor: sprite '" + SceneObject.Name + "' has no size");
            return;
        }
        ScaleOnce();
    }

    protected override Func<float> Rule()
    {
        var sprite = SceneObject.GetComponent<Sprite>()!;
        var s = (float)sprite.Width / sprite.Height;
        return () =>
        {
            var a = ScreenFit.WidthOverHeight(SceneObject.World);
            return a > s ? a / s : s / a;
        };
    }
}

using System.Numerics;
using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Publishes, every frame, the clip rectangle of a scroll view's panel in world units as the shader vector
/// "clipRange" (left, top, right, bottom), for shaders that clip against it. Under the UI root a layout unit is
/// <see cref="LayoutToWorld"/> world units.
/// </summary>
public sealed class ScrollViewClipRange : Behaviour
{
    public const string ShaderVector = "clipRange";

    /// <summary>Layout units to world units: two world units span the 750-unit layout height.</summary>
    public const float LayoutToWorld = 0.002666667f;

    public Vector2 leftTop;
    public Vector2 rightBottom;
    public ScrollView? sv;

    protected override void OnFrame()
    {
        if (sv is null || sv.IsDestroyed) return;
        var clip = sv.Panel.FinalClipRegion;
        float cx = clip.X, cy = clip.Y, w = clip.Z, h = clip.W;
        // the corners go through the scroll view's own transform: its world position is in world units, the clip
        // region in its layout units, and the two must not be added unconverted
        var lt = sv.Transform.TransformPoint(new Vector3(cx - w / 2f, cy + h / 2f, 0f));
        var rb = sv.Transform.TransformPoint(new Vector3(cx + w / 2f, cy - h / 2f, 0f));
        leftTop = new Vector2(lt.X, lt.Y);
        rightBottom = new Vector2(rb.X, rb.Y);
        ShaderGlobals.SetVector(ShaderVector, new Vector4(leftTop.X, leftTop.Y, rightBottom.X, rightBottom.Y));
    }
}

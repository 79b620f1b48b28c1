using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Ui;

/// <summary>
/// Keeps the skeletal animations under a soft-clipping scroll panel inside the panel's view: each gets the panel's clip
/// area as its "_Clip" vector, which cuts it to that world rectangle wherever it is drawn (in its own panel above the
/// list, say). Sits next to the panel. Main thread only.
/// </summary>
[ScriptExport]
public sealed class SpineAnimationClipper : Behaviour
{
    public const string NoPanelError = "Cann't find the right UIPanel";
    public const string NoClipError = "Don't need to clip";

    public Panel? m_targetPanel;
    public bool inited;

    /// <summary>World x min, y min, x max, y max of the panel's clip area, as last computed.</summary>
    public Vector4 _clipArea;

    /// <summary>The skeletons found by the last <see cref="ExecuteClip"/>.</summary>
    public List<SkeletonAnimation> _skeletonAry = new();

    /// <summary>The panel's final clip region as world corners: (bottom-left x, bottom-left y, top-right x, top-right y).</summary>
    [ScriptMember]
    public Vector4 CalcClipArea()
    {
        var panel = TargetPanel();
        var r = panel.FinalClipRegion;
        var bottomLeft = panel.Transform.TransformPoint(new Vector3(r.X - r.Z / 2f, r.Y - r.W / 2f, 0f));
        var topRight = panel.Transform.TransformPoint(new Vector3(r.X + r.Z / 2f, r.Y + r.W / 2f, 0f));
        return new Vector4(bottomLeft.X, bottomLeft.Y, topRight.X, topRight.Y);
    }

    /// <summary>
    /// Gives every active skeleton at or under <paramref name="trans"/> the clip area, computed again when
    /// <paramref name="reCaulClipRegion"/> is set or on the first run. A missing panel or one without soft clipping is an
    /// error; no skeleton changes nothing.
    /// </summary>
    [ScriptMember]
    public void ExecuteClip(Transform trans, bool reCaulClipRegion)
    {
        TargetPanel();
        _skeletonAry = trans.SceneObject.GetComponentsInChildren<SkeletonAnimation>();
        if (_skeletonAry.Count == 0) return;
        if (reCaulClipRegion || !inited) _clipArea = CalcClipArea();
        inited = true;
        foreach (var skeleton in _skeletonAry) skeleton.Properties.SetVector(SkeletonAnimation.ClipProperty, _clipArea);
    }

    private Panel TargetPanel()
    {
        if (m_targetPanel is null || m_targetPanel.IsDestroyed)
            m_targetPanel = SceneObject.GetComponent<Panel>() ?? throw new InvalidOperationException(NoPanelError);
        if (m_targetPanel.Clipping != PanelClipping.SoftClip) throw new InvalidOperationException(NoClipError);
        return m_targetPanel;
    }
}

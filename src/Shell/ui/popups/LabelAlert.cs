using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A one-line toast copied from the "LabelAlert" template: it slides in for 0.2 s, waits 1 s, slides away in 0.3 s
/// and is destroyed. Main thread only.
/// </summary>
[ScriptExport]
public sealed class LabelAlert : DisableBehaviour
{
    public const string TemplateName = "LabelAlert";
    public const float InTime = 0.2f;
    public const float WaitTime = 1f;
    public const float OutTime = 0.3f;

    private static int mCount;

    [ScriptMember]
    public Label? label;

    private bool mStarted;
    private bool mClosed;

    /// <summary>Toasts started and not yet closed.</summary>
    public static int Count => mCount;

    /// <summary>Shows <paramref name="text"/> under <paramref name="parent"/> (none: the first UI root); none when the template is missing.</summary>
    [ScriptMember]
    public static LabelAlert? Show(string text, Transform? parent = null)
    {
        parent ??= PopupManager.FirstUiRoot();
        var copy = PopupTemplate.Common(TemplateName, parent);
        var toast = PopupTemplate.Behaviour<LabelAlert>(copy, TemplateName);
        if (toast is null) return null;
        copy!.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        PopupTemplate.SetDepth(copy, DepthConfig.Alert + mCount);
        if (toast.label is not null) toast.label.Text = text ?? "";
        toast.Open();
        return toast;
    }

    /// <summary>Slides in from below, then after a wait slides up and out and closes.</summary>
    [ScriptMember]
    public void Open()
    {
        Transform.LocalPosition = new Vector3(0f, -50f, 0f);
        var tween = TweenPosition.Begin(SceneObject, InTime, Vector3.Zero);
        tween.Curve = TweenCurve.EaseOut;
        tween.Delay = 0f;
        tween.SetOnFinished(() =>
        {
            tween.From = new Vector3(0f, -10f, 0f);
            tween.To = new Vector3(0f, 100f, 0f);
            tween.Duration = OutTime;
            tween.Curve = TweenCurve.EaseIn;
            tween.Delay = WaitTime;
            tween.ResetToBeginning();
            tween.SetOnFinished(Close);
            tween.PlayForward();
        }, oneShot: true);
    }

    [ScriptMember]
    public void Close()
    {
        if (mClosed) return;
        mClosed = true;
        SceneObject.Destroy(SceneObject);
        if (mStarted) mCount--;
    }

    protected override void OnCreate() => PopupSkin.Apply(SceneObject);

    protected override void OnStart()
    {
        base.OnStart();
        mStarted = true;
        mCount++;
    }

    protected override void OnDestroy()
    {
        if (mStarted && !mClosed) mCount--;
    }
}

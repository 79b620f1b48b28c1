using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A floating text from the "FloatText" template of the controls bundle: it fades in and drifts ("normal") or pops
/// ("scale"), then fades out and is destroyed. Texts shown together appear half a second apart. Main thread only.
/// </summary>
public sealed class FloatText : UIAutoCommitBehaviour
{
    public const string TemplateName = "FloatText";
    public const string NORMAL = "normal";
    public const string SCALE = "scale";
    public const float Spacing = 0.5f;

    private static int mCount;
    private static FloatText? mInstance;
    private static float mDuration;

    public Label? mLblText;

    private string mText = "";
    private string mColor = "";
    private Vector3 mBegin;
    private Vector3 mAfter;
    private int mFontSize = 24;
    private string mType = NORMAL;
    private bool mClosed;

    /// <summary>Float texts shown and not yet closed.</summary>
    public static int Count => mCount;

    /// <summary>The last one created.</summary>
    public static FloatText? Instance => mInstance;

    /// <summary>The fade duration shared by every float text, as the last show set it.</summary>
    public static float Duration => mDuration;

    public string Text { get => mText; set => mText = value ?? ""; }
    public int FontSize { get => mFontSize; set => mFontSize = value; }
    public string Color { set => mColor = value ?? ""; }
    public Vector3 Begin { get => mBegin; set => mBegin = value; }
    public Vector3 After { get => mAfter; set => mAfter = value; }
    public string Type { get => mType; set => mType = value ?? ""; }

    /// <summary>
    /// Shows <paramref name="str"/> under <paramref name="parent"/> (none: the first UI root), moving from the begin to
    /// the after position. Unless <paramref name="IsCorss"/> is set it starts (count − 1) × 0.5 s later.
    /// </summary>
    public static void show(string str, int fontSize, string color, int beginX, int beginY, int afterX, int afterY,
        float duration, int depth, bool IsCorss, string type, Transform? parent = null)
    {
        parent ??= PopupManager.FirstUiRoot();
        var copy = PopupTemplate.Controls(TemplateName, parent);
        var text = PopupTemplate.Behaviour<FloatText>(copy, TemplateName);
        if (text is null) return;
        mCount++;
        mDuration = duration;
        copy!.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        copy.SetActive(true);
        PopupTemplate.SetDepth(copy, depth + mCount);
        mInstance = text;
        text.Text = str;
        text.Color = color;
        text.FontSize = fontSize;
        text.Begin = new Vector3(beginX, beginY, 0f);
        text.After = new Vector3(afterX, afterY, 0f);
        text.Type = type;
        if (IsCorss) text.InvalidNow();
        else UpdateManager.GetInstance().DelayCall(StartLater, (mCount - 1) * Spacing, text);
    }

    private static void StartLater(object? target)
    {
        if (target is FloatText { IsDestroyed: false } text) text.InvalidNow();
    }

    public override void CommitData()
    {
        if (mLblText is null) return;
        mLblText.FontSize = mFontSize;
        mLblText.Text = mColor + mText;
        mLblText.MakePixelPerfect();
        mLblText.Transform.LocalPosition = mBegin;
        switch (mType)
        {
            case NORMAL: PlayNormal(mLblText.SceneObject); break;
            case SCALE: PlayScale(); break;
        }
    }

    private void PlayNormal(SceneObject label)
    {
        label.GetComponent<Widget>()!.Alpha = 0f;
        var fade = TweenAlpha.Begin(label, mDuration, 1f);
        fade.From = 0f;
        fade.Delay = 0f;
        var move = TweenPosition.Begin(label, mDuration * 0.5f, mAfter);
        move.Curve = TweenCurve.EaseIn;
        fade.SetOnFinished(() =>
        {
            if (fade.IsReversed)
            {
                Close();
                return;
            }
            fade.Delay = 1f;
            fade.PlayReverse();
        });
    }

    private void PlayScale()
    {
        Transform.LocalScale = new Vector3(0.9f);
        var pop = TweenScale.Begin(SceneObject, 0.1f, new Vector3(1.2f));
        pop.SetOnFinished(() => TweenScale.Begin(SceneObject, 0.1f, Vector3.One), oneShot: true);
        UIDelayCall.Begin(SceneObject, 1f, () =>
        {
            var fade = TweenAlpha.Begin(SceneObject, 0.3f, 0f);
            fade.SetOnFinished(Close);
        });
    }

    public void Close()
    {
        if (mClosed) return;
        mClosed = true;
        SceneObject.Destroy(SceneObject);
        mCount--;
    }

    protected override void OnStart()
    {
        if (mLblText is not null) mLblText.Text = "";
        base.OnStart();
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
        if (!mClosed) mCount--;
        mClosed = true;
    }
}

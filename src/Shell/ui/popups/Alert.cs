using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The dialog with a title, a message and up to two buttons, copied from the "Alert" template of the common bundle.
/// Closing calls the shell handler when one is set, otherwise the script handler, and destroys the copy.
/// Main thread only.
/// </summary>
[ScriptExport]
public sealed class Alert : DisableBehaviour
{
    public const uint YES = 1;
    public const uint NO = 2;
    public const uint NONMODAL = 0x8000;
    public const string TemplateName = "Alert";

    /// <summary>Size of the extra blocking box of modal alerts, in layout units.</summary>
    public static readonly Vector3 BlockerSize = new(640f, 1280f, 0f);

    private static int mCount;

    [ScriptMember] public SceneObject? yesButton;
    [ScriptMember] public SceneObject? noButton;
    [ScriptMember] public SceneObject? closeButton;
    [ScriptMember] public Grid? buttonGrid;
    [ScriptMember] public Sprite? uiBackground;
    [ScriptMember] public Label? uiTitle;
    [ScriptMember] public Label? uiText;
    [ScriptMember] public Label? uiYesLabel;
    [ScriptMember] public Label? uiNoLabel;

    private CloseEventHandler? mCloseHandler;
    private Action<uint>? mLuaCloseHandler;
    private string mTitle = "";
    private string mText = "";
    private Color32 mColor = new(0, 0, 0, 255);
    private int mColorCode;
    private uint mFlags = YES;
    private string mLabelYes = "确定";
    private string mLabelNo = "取消";
    private bool mStarted;
    private bool mClosed;

    /// <summary>Alerts started and not yet closed; the next alert's panel depth is <see cref="DepthConfig.Alert"/> plus this.</summary>
    public static int Count => mCount;

    [ScriptMember(ScriptAccess.WriteOnly)] public uint Flags { set => mFlags = value; }
    [ScriptMember(ScriptAccess.WriteOnly)] public string Title { set => mTitle = value ?? ""; }
    [ScriptMember(ScriptAccess.WriteOnly)] public string Text { set => mText = value ?? ""; }

    /// <summary>The colour code given with the alert; kept, and no label takes it.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)] public int TxtColor { set => mColorCode = value; }

    public Color32 Color => mColor;
    public int ColorCode => mColorCode;

    [ScriptMember(ScriptAccess.WriteOnly)] public string LabelYes
    {
        set
        {
            mLabelYes = value ?? "";
            if (uiYesLabel is not null) uiYesLabel.Text = mLabelYes;
        }
    }

    [ScriptMember(ScriptAccess.WriteOnly)] public string LabelNo
    {
        set
        {
            mLabelNo = value ?? "";
            if (uiNoLabel is not null) uiNoLabel.Text = mLabelNo;
        }
    }

    [ScriptMember(ScriptAccess.WriteOnly)] public CloseEventHandler? CloseHandler { set => mCloseHandler = value; }

    /// <summary>The script's close callback, as the script binding hands it over.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)] public Action<uint>? LuaCloseHandler { set => mLuaCloseHandler = value; }

    /// <summary>
    /// Shows a copy of the "Alert" template as a modal popup under <paramref name="parent"/> (none: the first UI root);
    /// none when the template is missing. Unless <paramref name="flags"/> holds <see cref="NONMODAL"/> an extra
    /// box stops every touch behind it. Callers may change the captions on the result.
    /// </summary>
    [ScriptMember]
    public static Alert? Show(string text, string title = "", uint flags = YES, Transform? parent = null,
        CloseEventHandler? closeHandler = null, int color = 0)
    {
        var alert = Open(text, title, flags, parent, color);
        if (alert is null) return null;
        alert.CloseHandler = closeHandler;
        alert.CommitData();
        if ((flags & NONMODAL) == 0)
        {
            var blocker = alert.SceneObject.AddComponent<BoxCollider>();
            blocker.Size = BlockerSize;
        }
        return alert;
    }

    /// <summary>The script form: both buttons, the script's close callback, no extra blocking box.</summary>
    [ScriptMember]
    public static Alert? LuaShow(string text, string title, Transform? parent, Action<uint>? closeHandler, int color = 0)
    {
        var alert = Open(text, title, YES | NO, parent, color);
        if (alert is null) return null;
        alert.LuaCloseHandler = closeHandler;
        alert.CommitData();
        return alert;
    }

    private static Alert? Open(string text, string title, uint flags, Transform? parent, int color)
    {
        var copy = PopupTemplate.Common(TemplateName);
        var alert = PopupTemplate.Behaviour<Alert>(copy, TemplateName);
        if (alert is null) return null;
        PopupManager.AddPopup(copy, true, true, parent);
        PopupTemplate.SetDepth(copy!, DepthConfig.Alert + mCount);
        alert.Text = text;
        alert.TxtColor = color;
        alert.Title = title;
        alert.Flags = flags;
        return alert;
    }

    /// <summary>Message, title and captions into their labels; the buttons the flags ask for; then <see cref="Layout"/>.</summary>
    [ScriptMember]
    public void CommitData()
    {
        if (uiText is not null) uiText.Text = mText;
        if (uiTitle is not null) uiTitle.Text = mTitle;
        if (uiYesLabel is not null) uiYesLabel.Text = mLabelYes;
        if (uiNoLabel is not null) uiNoLabel.Text = mLabelNo;
        yesButton?.SetActive((mFlags & YES) != 0);
        noButton?.SetActive((mFlags & NO) != 0);
        Layout();
    }

    /// <summary>Fits the message label to its text and lines up the visible buttons.</summary>
    [ScriptMember]
    public void Layout()
    {
        uiText?.MakePixelPerfect();
        buttonGrid?.Reposition();
    }

    [ScriptMember]
    public void OnClickYes() => Close(YES);

    [ScriptMember]
    public void OnClickNo() => Close(NO);

    /// <summary>Reports <paramref name="detail"/> to the shell handler, or else to the script handler, and destroys the alert once.</summary>
    public void Close(uint detail)
    {
        if (mClosed) return;
        mClosed = true;
        if (mCloseHandler is not null) mCloseHandler(detail);
        else mLuaCloseHandler?.Invoke(detail);
        SceneObject.Destroy(SceneObject);
        if (mStarted) mCount--;
    }

    protected override void OnCreate()
    {
        PopupSkin.Apply(SceneObject);
        Wire(yesButton, OnClickYes);
        Wire(noButton, OnClickNo);
    }

    protected override void OnStart()
    {
        base.OnStart();
        mStarted = true;
        mCount++;
    }

    protected override void OnDestroy()
    {
        // destroyed with its scene rather than closed: it no longer takes a depth
        if (mStarted && !mClosed) mCount--;
    }

    private static void Wire(SceneObject? button, Action click)
    {
        if (button?.GetComponent<Button>() is { } b) b.Clicked += _ => click();
    }
}

using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Shell.Account;
using Shell.Core;
using Shell.Resources;
using Shell.Util;
using Widgets;
using static Shell.Ui.ScreenNodes;

namespace Shell.Ui;

/// <summary>
/// The "Download" module's display: binds the screen's nodes by their paths below the module root (a missing node
/// is skipped), writes the labels of each display state, moves the hero figure with the bar, and runs the screen's
/// own alert box. Tracking goes to the channel SDK and launch logging to the logging service. Main thread only.
/// </summary>
public sealed class UpdateScreen : IUpdateFlowHost
{
    /// <summary>The hero figures below "ProgressBar" that can run along the bar.</summary>
    public static readonly string[] HeroIds = ["220015", "240014", "250006", "260004"];

    private readonly IScriptStart mScripts;
    private readonly SceneObject? mAlert;
    private readonly Label? mAlertLabel;
    private readonly Label? mAlertTitle;
    private readonly Grid? mButtonGrid;
    private readonly SceneObject? yesButton;
    private readonly SceneObject? noButton;
    private readonly Label? mYesLabel;
    private readonly Label? mYesGridLabel;
    private readonly Label? mNoLabel;
    private readonly SceneObject? mBrocast;
    private readonly Label? mBrocastLabel;
    private readonly ProgressBar? mProgressBar;
    private readonly Label? mProgressLabel;
    private readonly Label? mLblTips;
    private readonly Label? mLblDownRate;
    private readonly Sprite? mSprBgProgressBar;
    private readonly Sprite? mSprFgProgressBar;
    private CloseEventHandler? mCloseHandler;

    /// <summary>Binds the nodes below <paramref name="root"/>; <paramref name="scripts"/> starts the scripts once resources are current.</summary>
    public UpdateScreen(SceneObject root, IScriptStart scripts)
    {
        Root = root;
        mScripts = scripts;
        PopupSkin.Apply(root);
        mAlert = Find(root, "Alert");
        mAlertLabel = Find<Label>(root, "Alert/Text");
        mAlertTitle = Find<Label>(root, "Alert/Title");
        mButtonGrid = Find<Grid>(root, "Alert/ButtonGrid");
        yesButton = Find(root, "Alert/ButtonGrid/YES");
        noButton = Find(root, "Alert/ButtonGrid/NO");
        mYesLabel = yesButton is null ? null : Find<Label>(yesButton, "Label");
        mNoLabel = noButton is null ? null : Find<Label>(noButton, "Label");
        mYesGridLabel = Find<Label>(root, "Alert/ButtonGrid/YES/Label");
        mBrocast = Find(root, "Brocast");
        mBrocastLabel = Find<Label>(root, "Brocast/StopTakingCanvas/Label");
        mProgressBar = Find<ProgressBar>(root, "ProgressBar/Bar");
        mProgressLabel = Find<Label>(root, "ProgressBar/Bar/ProgressLabel");
        mLblTips = Find<Label>(root, "ProgressBar/Bar/Tips1");
        mLblDownRate = Find<Label>(root, "ProgressBar/Bar/DownRate");
        mSprBgProgressBar = Find<Sprite>(root, "ProgressBar/Bar/Background");
        mSprFgProgressBar = Find<Sprite>(root, "ProgressBar/Bar/Foreground");
        Background = Find<TextureWidget>(root, "Background");
        if (yesButton?.GetComponent<Button>() is { } yes) yes.Clicked += _ => Close(1);
        if (noButton?.GetComponent<Button>() is { } no) no.Clicked += _ => Close(2);
        if (mProgressBar is not null) mProgressBar.Changed += MoveHero;
    }

    public SceneObject Root { get; }

    /// <summary>The full-screen picture ("Background").</summary>
    public TextureWidget? Background { get; }

    /// <summary>The hero figure that follows the bar, once the background loader has chosen one.</summary>
    public SceneObject? HeroSpine { get; private set; }

    public bool IsAlertShown => mAlert is { ActiveSelf: true };

    public string AlertText => mAlertLabel?.Text ?? "";

    public string ProgressText => mProgressLabel?.Text ?? "";

    public string TipsText => mLblTips?.Text ?? "";

    public string RateText => mLblDownRate?.Text ?? "";

    public float BarValue => mProgressBar?.Value ?? 0f;

    public bool HasAllNodes =>
        mAlert is not null && mAlertLabel is not null && mAlertTitle is not null && mButtonGrid is not null && yesButton is not null &&
        noButton is not null && mYesGridLabel is not null && mNoLabel is not null && mBrocast is not null && mBrocastLabel is not null &&
        mProgressBar is not null && mProgressLabel is not null && mLblTips is not null && mLblDownRate is not null &&
        mSprBgProgressBar is not null && mSprFgProgressBar is not null && Background is not null &&
        HeroIds.All(id => Find(Root, "ProgressBar/" + id) is not null);

    public string Text(int index) => DefaultLanguage.GetLanguage(index);

    public void SetProgressLabel(string text) => SetText(mProgressLabel, text);

    public void SetTips(string text) => SetText(mLblTips, text);

    public void SetRate(string text) => SetText(mLblDownRate, text);

    /// <summary>Puts the bar at <paramref name="value"/> (the bar keeps it within 0..1).</summary>
    public void SetBar(float value)
    {
        if (mProgressBar is not null) mProgressBar.Value = value;
    }

    public void ShowAlert(string text, int flags, Action<int>? close) =>
        ShowAlert(text, flags, null, close is null ? null : detail => close((int)detail));

    /// <summary>
    /// Shows the screen's alert with the captions of the current language: YES when bit 0 of <paramref name="flags"/>
    /// is set, NO when bit 1 is. <paramref name="parent"/> is not used.
    /// </summary>
    public void ShowAlert(string text, int flags, Transform? parent, CloseEventHandler? closeHandler)
    {
        SetText(mYesLabel, Text(19));
        SetText(mYesGridLabel, Text(19));
        SetText(mAlertTitle, Text(21));
        SetText(mNoLabel, Text(22));
        mCloseHandler = closeHandler;
        SetText(mAlertLabel, text);
        yesButton?.SetActive((flags & 1) != 0);
        noButton?.SetActive((flags & 2) != 0);
        mAlertLabel?.MakePixelPerfect();
        mButtonGrid?.Reposition();
        mAlert?.SetActive(true);
    }

    /// <summary>Reports <paramref name="detail"/> (1 YES, 2 NO) to the open alert's handler, hides the box and forgets the handler.</summary>
    public void Close(uint detail)
    {
        var handler = mCloseHandler;
        mCloseHandler = null;
        mAlert?.SetActive(false);
        handler?.Invoke(detail);
    }

    /// <summary>The labels of the display state; the bar follows the flow's progress.</summary>
    public void Refresh(UpdateView view)
    {
        SetBar(view.Progress);
        switch (view.State)
        {
            case 1:
                SetTips(Text(4));
                SetProgressLabel((view.Progress * 100).ToString("0.00", CultureInfo.InvariantCulture) + "%");
                SetRate("");
                break;
            case 2:
                SetTips(Text(5));
                SetProgressLabel("");
                SetRate("");
                break;
            case 3:
                SetTips(Text(6));
                SetProgressLabel(Text(6) + " " + string.Format(CultureInfo.InvariantCulture, "{0}M/{1}M",
                    ((view.CurHasDownSize + view.CurDownSize) / 1024).ToString("0.00", CultureInfo.InvariantCulture),
                    (view.CurAllDownSize / 1024).ToString("0.00", CultureInfo.InvariantCulture)));
                SetRate(view.DownRate);
                break;
            case 4:
                SetTips(Text(7));
                SetRate("");
                SetProgressLabel((view.Progress * 100).ToString("0", CultureInfo.InvariantCulture) + "%");
                break;
            case 5:
                SetTips(Text(8));
                SetProgressLabel("");
                SetRate("");
                break;
        }
    }

    /// <summary>Activates the hero figure <paramref name="index"/> (0 to 3) when the screen has it, with its picture.</summary>
    public void ActivateHero(int index)
    {
        var id = HeroIds[index];
        if (Find(Root, "ProgressBar/" + id) is not { } hero) return;
        if (hero.GetComponent<TextureWidget>() is { Texture: null } picture)
            picture.Texture = UiTextures.FromAsset(AssetManager.Instace.Packaged().Load<Engine.Assets.Texture2D>("Texture/Hero/hero_" + id));
        hero.SetActive(true);
        HeroSpine = hero;
        if (mProgressBar is not null) MoveHero(mProgressBar);
    }

    /// <summary>Keeps the hero figure at the end of the fill: value 0 at x = −325, value 1 at x = 321.</summary>
    private void MoveHero(ProgressBar bar)
    {
        if (HeroSpine is not { ActiveSelf: true } hero) return;
        hero.Transform.LocalPosition = new Vector3(bar.Value * 646f - 325f, 12f, 0f);
    }

    public void Track(string evt) => PlatformManager.GetInstance().ExtraFunction(evt);

    public void LaunchLogging(int step) => LoginModel.SendLaunchLogging(step);

    public void StartScripts() => mScripts.Start();

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}

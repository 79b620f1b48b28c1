using Engine.Assets.Templates;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Resources;

/// <summary>
/// The language choice of a multi-language build's first start, built from the packaged template
/// "Modules/Download/ChangeLanguagePopup". The current choice is stored at once; closing stores it again, resets
/// "xmlVersion" so the data package of the new language is fetched, and calls <see cref="Handler"/>. At most one is
/// open. Main thread only.
/// </summary>
public sealed class ChangeLanguagePopup : UIAutoCommitBehaviour
{
    public const string ZH_CN = "zh";
    public const string ZH_TW = "zhTW";
    public const string ENG = "en";
    public const string FR = "fr";
    public const string DE = "de";
    public const string ES = "es";
    public const string RU = "ru";
    public const string TUR = "tur";
    public const string JP = "jp";
    public const string PL = "pl";
    public const string TH = "th";
    public const string NL = "nl";
    public const string PT = "pt";
    public const string VN = "vn";
    public const string KR = "kr";

    public const string SAVE_KEY = DefaultLanguage.SaveKey;
    public const string TemplatePath = "Modules/Download/ChangeLanguagePopup";

    /// <summary>Stored preference of the data package version; 0 makes the next loading screen fetch the package again.</summary>
    public const string XmlVersionKey = "xmlVersion";

    private const string GridPath = "Layout/Languages/Bg/ScrollView/Grid";

    public static ChangeLanguagePopup? mInstance;

    public TypeEventHandler? Handler;
    public string mCurrentIndex = "";
    public string[] mLanguageSet = [];

    private Label? mLblCurrent;
    private SceneObject? mGoLanguages;
    private Grid? mGrid;
    private Button? mCloseButton;
    private Button? mBtnConfirm;
    private bool mClosed;

    /// <summary>The popup in the layout of <see cref="Config.Language"/>, or none before it started.</summary>
    public LanguageListLayout Layout { get; private set; }

    /// <summary>Opens the popup once (a second call only replaces the callback); none when the template is missing.</summary>
    public static ChangeLanguagePopup? Show(TypeEventHandler? handler)
    {
        if (mInstance is null || mInstance.SceneObject.IsDestroyed)
        {
            mInstance = null;
            if (Build() is not { } copy) return null;
            mInstance = copy.GetComponent<ChangeLanguagePopup>();
            if (mInstance is null)
            {
                Logger.Log("Template '" + TemplatePath + "' has no ChangeLanguagePopup");
                SceneObject.DestroyImmediate(copy);
                return null;
            }
            PopupManager.AddPopup(copy, true, true, null);
        }
        mInstance.Handler = handler;
        mInstance.InvalidNow();
        return mInstance;
    }

    private static SceneObject? Build()
    {
        var template = AssetManager.Instace.Packaged().Load<Engine.Assets.SceneTemplate>(TemplatePath);
        if (template is null)
        {
            Logger.Log("Template '" + TemplatePath + "' is missing");
            return null;
        }
        try
        {
            return template.Instantiate(AssetManager.ComponentTypes);
        }
        catch (TemplateException e)
        {
            Logger.Log("Template '" + TemplatePath + "' Failed! " + e.Message);
            return null;
        }
    }

    public static string GetDefaultLang() => DefaultLanguage.GetDefaultLang();

    public static bool IsLanguageInSetting(string lang) => DefaultLanguage.IsLanguageInSetting(lang);

    /// <summary>Adds this popup to the popup layer.</summary>
    public void Open() => PopupManager.AddPopup(SceneObject, true, true, null);

    protected override void OnStart()
    {
        PopupSkin.Apply(SceneObject);
        var prefs = SceneObject.World.Preferences;
        mCurrentIndex = GetDefaultLang();
        prefs.SetString(SAVE_KEY, mCurrentIndex);

        mLblCurrent = Find<Label>("Layout/Current/Label");
        mGoLanguages = Find("Layout/Languages");
        mGrid = Find<Grid>(GridPath);
        mLanguageSet = Config.Language.Split(',');
        foreach (var code in mLanguageSet)
        {
            if (Find(GridPath + "/" + code) is not { } item) continue;
            item.SetActive(true);
            if (code == mCurrentIndex) SetText(mLblCurrent, LabelOf(item));
            if (item.GetComponent<Button>() is { } pick) pick.Clicked += _ => OnSelectLanguage(item);
        }
        if (Find<Button>("Layout/Current") is { } current) current.Clicked += _ => mGoLanguages?.SetActive(true);
        if (Find<Button>("Layout/Languages/Overlay") is { } overlay) overlay.Clicked += _ => mGoLanguages?.SetActive(false);
        mGrid?.Reposition();

        mCloseButton = Find<Button>("Layout/Bg/Close");
        mBtnConfirm = Find<Button>("Layout/Confirm");
        if (mCloseButton is not null) mCloseButton.Clicked += _ => OnClickClose();
        if (mBtnConfirm is not null) mBtnConfirm.Clicked += _ => OnClickClose();
        ApplyListSize(LanguageListLayout.For(mLanguageSet.Length));
        ShowOwnTexts(DefaultLanguage.TextsFor(mCurrentIndex));
        base.OnStart();
    }

    private void ApplyListSize(LanguageListLayout layout)
    {
        Layout = layout;
        Find("Layout/Languages/Bg/Slider")?.SetActive(layout.ShowSlider);
        if (Find<Sprite>("Layout/Languages/Bg") is { } bg) bg.Height = layout.Height;
        if (Find<Panel>("Layout/Languages/Bg/ScrollView") is { } view)
        {
            var clip = view.BaseClipRegion;
            view.BaseClipRegion = new System.Numerics.Vector4(clip.X, layout.ClipCentreY, clip.Z, layout.Height);
        }
        if (Find<Widget>("Layout/Languages/Bg/Slider/Thumb/Sprite") is { } thumb) thumb.Height = layout.ThumbHeight;
        if (Find<Widget>("Layout/Languages/Bg/Slider/Foreground") is { } track) track.Height = layout.ForegroundHeight;
    }

    /// <summary>A code of the list was clicked: it becomes the choice and the list closes.</summary>
    public void OnSelectLanguage(SceneObject go)
    {
        mCurrentIndex = go.Name;
        SetText(mLblCurrent, LabelOf(go));
        mGoLanguages?.SetActive(false);
        // the popup speaks the language just picked
        ShowOwnTexts(DefaultLanguage.TextsFor(mCurrentIndex));
    }

    /// <summary>The popup's own labels (the confirm button, the current-language title, the heading) in a language's texts.</summary>
    private void ShowOwnTexts(IReadOnlyList<string> texts)
    {
        SetText(Find<Label>("Layout/Confirm/Label"), texts[19 - 1]);
        SetText(Find<Label>("Layout/Current/Title"), texts[25 - 1]);
        SetText(Find<Label>("Layout/Title"), texts[26 - 1]);
    }

    public void OnClickClose() => Close();

    /// <summary>Stores the choice, resets "xmlVersion", calls <see cref="Handler"/> once and removes the popup.</summary>
    public void Close()
    {
        if (mClosed) return;
        mClosed = true;
        var prefs = SceneObject.World.Preferences;
        prefs.SetString(SAVE_KEY, mCurrentIndex);
        prefs.SetInt(XmlVersionKey, 0);
        prefs.Save();
        if (mInstance == this) mInstance = null;
        Handler?.Invoke("", null);
        PopupManager.RemovePopup(SceneObject, true);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    private static string LabelOf(SceneObject item) => item.Transform.Find("Label")?.SceneObject.GetComponent<Label>()?.Text ?? "";

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private SceneObject? Find(string path) => SceneObject.Transform.Find(path)?.SceneObject;

    private T? Find<T>(string path) where T : Component => Find(path)?.GetComponent<T>();
}

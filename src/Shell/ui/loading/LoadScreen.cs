/*
 * Adapts one screen's scene nodes and several global services to the interface that loading logic
 * works against. The constructor looks the nodes up once and keeps them in read-only fields; later
 * setters write to those nodes and getters read from them, with null tests that turn a missing
 * node into a no-op or a neutral value. The remaining members hold no state here and forward to
 * static managers.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using Widgets;
using static Shell.Ui.ScreenNodes;

namespace Shell.Ui;

/// <summary>
/// The display and the game around a data-package loading screen: binds the screen's nodes by their paths below
/// the module root (a missing node is skipped, so one class serves both screens), puts alerts up through
/// <see cref="Alert"/>, switches modules through <see cref="ModuleManager"/> and reaches the global model, the
/// script loader and the game connection. Main thread only.
/// </summary>
public sealed class LoadScreen : ILoadScreenHost
{
    private readonly TextureWidget? mBackground;
    private readonly SceneObject? mAnimation;
    private readonly Panel? mPnlWater;
    private readonly SceneObject? mProgressBarObject;
    private readonly ProgressBar? mProgressBar;
    private readonly Label? mProgressLabel;
    private readonly Label? mTips;

    public LoadScreen(SceneObject root)
    {
        Root = root;
        PopupSkin.Apply(root);
        mBackground = Find<TextureWidget>(root, "Background");
        mAnimation = Find(root, "Animation");
        mPnlWater = Find<Panel>(root, "Panel");
        mProgressBarObject = Find(root, "ProgressBar");
        // Object and component are kept apart, so a node without a ProgressBar component can still
        // be shown or hidden while SetBar does nothing.
        mProgressBar = mProgressBarObject?.GetComponent<ProgressBar>();
        // A label directly below the root wins over one nested in the bar; with neither, LabelText
        // reads as empty.
        mProgressLabel = Find<Label>(root, "ProgressLabel") ?? Find<Label>(root, "ProgressBar/ProgressLabel");
        mTips = Find<Label>(root, "ProgressBar/Tips1");
    }

    public SceneObject Root { get; }

    public string LabelText => mProgressLabel?.Text ?? "";

    public string TipsText => mTips?.Text ?? "";

    public float BarValue => mProgressBar?.Value ?? 0f;

    public IModel? GlobalModel => ModelManager.GetModel<GlobalModel>();

    public void SetBackground(Texture? texture)
    {
        // When no picture comes back for the texture, the background already on screen stays.
        if (mBackground is not null && UiTextures.FromAsset(texture as Texture2D) is { } picture) mBackground.Texture = picture;
    }

    public void ShowParts(bool animation, bool fill, bool progressBar)
    {
        mAnimation?.SetActive(animation);
        mPnlWater?.SceneObject.SetActive(fill);
        mProgressBarObject?.SetActive(progressBar);
    }

    public void SetFill(float centreX, float width, float animationX)
    {
        if (mPnlWater is not null)
        {
            // Only the horizontal centre (X) and width (Z) change; the vertical centre and height
            // are carried over from the current region.
            var clip = mPnlWater.BaseClipRegion;
            mPnlWater.BaseClipRegion = new Vector4(centreX, clip.Y, width, clip.W);
        }
        if (mAnimation is not null)
        {
            var p = mAnimation.Transform.LocalPosition;
            mAnimation.Transform.LocalPosition = new Vector3(animationX, p.Y, p.Z);
        }
    }

    public void SetBar(float value)
    {
        if (mProgressBar is not null) mProgressBar.Value = value;
    }

    public void SetLabel(string text)
    {
        if (mProgressLabel is not null) mProgressLabel.Text = text;
    }

    public void SetTips(string text)
    {
        if (mTips is not null) mTips.Text = text;
    }

    /// <summary>
    /// The argument the alert hands its callback is dropped, so close cannot tell how the alert was
    /// answered.
    /// </summary>
    public void ShowAlert(string text, string title, int flags, int colour, Action close) =>
        Alert.Show(text, title, (uint)flags, null, _ => close(), colour);

    /// <summary>
    /// The Account qualifier is needed: in an expression here, the bare name GlobalModel means this
    /// class's property, typed IModel, not the class with the static method.
    /// </summary>
    public void GetUser() => Account.GlobalModel.GetUser();

    public void DoInitializeData() => ModelManager.GetModel<GlobalModel>().DoInitializeData();

    /// <summary>
    /// Without a script manager the call does nothing, and the bundle is not registered.
    /// </summary>
    public void AddSearchBundle(string name, AssetBundle bundle) => ScriptManager.LuaManager?.AddSearchBundle(name, bundle);

    public bool IsConnected() => SocketManager.GetInstance().IsConnected;

    public bool IsScriptChannelConnected() => NetworkManager.GetInstance().IsConnected();

    public void ShowModule(string name, bool isLua) => ModuleManager.Show(name, isLua);

    public void HideModule(SceneObject screen, bool destroy) => ModuleManager.Hide(screen, destroy);
}

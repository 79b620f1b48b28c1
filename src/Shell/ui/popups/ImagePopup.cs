using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The single picture popup from the "ImagePopup" template of the controls bundle: a picture of the "Image" sprites
/// with a close button at its top-right corner. Main thread only.
/// </summary>
public sealed class ImagePopup : UIAutoCommitBehaviour
{
    public const string TemplateName = "ImagePopup";
    private const int CloseInset = 35;

    private static ImagePopup? mInstance;

    public TypeEventHandler? Handler;
    public string ImageName = "";

    private TextureWidget? mImage;
    private Button? mCloseButton;

    public static ImagePopup? Instance => mInstance is { IsDestroyed: false } ? mInstance : null;

    /// <summary>Shows picture <paramref name="imageName"/>; <paramref name="handler"/> hears the close.</summary>
    public static void Show(string imageName, TypeEventHandler? handler)
    {
        if (Instance is null)
        {
            var copy = PopupTemplate.Controls(TemplateName);
            mInstance = PopupTemplate.Behaviour<ImagePopup>(copy, TemplateName);
            if (mInstance is null) return;
            mInstance.Open();
        }
        var popup = mInstance!;
        popup.Handler = handler;
        popup.ImageName = imageName ?? "";
        popup.InvalidNow();
    }

    private void Open()
    {
        if (Config.IsHideNewModules) SceneObject.SetActive(true);
        else PopupManager.AddPopup(SceneObject, true, true, null);
    }

    protected override void OnCreate() => PopupSkin.Apply(SceneObject);

    protected override void OnStart()
    {
        mImage = Transform.Find("Image")?.SceneObject.GetComponent<TextureWidget>();
        mCloseButton = Transform.Find("Close")?.SceneObject.GetComponent<Button>();
        if (mCloseButton is not null) mCloseButton.Clicked += _ => Close();
        base.OnStart();
    }

    /// <summary>Loads and shows the picture and puts the close button on its top-right corner.</summary>
    public override void CommitData()
    {
        if (mImage is null) return;
        var texture = UiTextures.FromAsset(AssetManager.Instace.LoadTexture2D(AssetURI.GetSpritePath("Image", ImageName)));
        mImage.Texture = texture;
        if (texture is not null)
        {
            mImage.Width = texture.Width;
            mImage.Height = texture.Height;
        }
        if (mCloseButton is null) return;
        var at = mImage.Transform.LocalPosition;
        mCloseButton.Transform.LocalPosition = new Vector3(at.X + mImage.Width / 2 - CloseInset, at.Y + mImage.Height / 2 - CloseInset, 0f);
    }

    public void Close()
    {
        Handler?.Invoke("", null);
        PopupManager.RemovePopup(SceneObject, true);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }
}

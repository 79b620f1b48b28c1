using Engine.Assets;
using Engine.Scene;
using ScriptBinding;
using Shell.Resources;
using Shell.Ui;
using Widgets;

namespace Shell.Script;

/// <summary>
/// Gives script-built screens their art: templates cannot name atlases or textures, so a screen's script dresses
/// its sprites with the shell's shared atlas and puts bundle pictures on its texture widgets. Main thread only.
/// </summary>
[ScriptExport]
public static class ScreenArt
{
    /// <summary>Every sprite under <paramref name="root"/> without an atlas gets the shell's shared atlas.</summary>
    [ScriptMember]
    public static void Dress(SceneObject root) => PopupSkin.Apply(root);

    /// <summary>
    /// Puts the bundle picture <paramref name="texturePath"/> on the texture widget at <paramref name="path"/> under
    /// <paramref name="root"/>; false (logged by the asset manager) when either is missing.
    /// </summary>
    [ScriptMember]
    public static bool Picture(SceneObject root, string path, string texturePath)
    {
        if (root.Transform.Find(path)?.SceneObject.GetComponent<TextureWidget>() is not { } widget) return false;
        if (UiTextures.FromAsset(AssetManager.Instace.Load<Texture2D>(texturePath)) is not { } texture) return false;
        widget.Texture = texture;
        return true;
    }
}

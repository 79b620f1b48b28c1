using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Widgets;

namespace Shell.Core;

/// <summary>Puts popups and modules under a parent and makes them modal. Stateless (constructible for the scripts); main thread only.</summary>
[ScriptExport(Constructible = true)]
public class PopupManager
{
    /// <summary>The transform of the first UI root of the current world, or none when there is none.</summary>
    public static Transform? FirstUiRoot()
    {
        if (!World.HasCurrent) return null;
        var roots = UiSystem.For(World.Current).Roots;
        return roots.Count > 0 ? roots[0].Transform : null;
    }

    /// <summary>
    /// Puts <paramref name="popup"/> under <paramref name="parent"/> (none: the first UI root) at the parent's origin
    /// and activates it; a modal popup gets a box of the layout size that swallows touches behind it.
    /// Without a parent and without a UI root nothing changes. <paramref name="isOverlay"/> has no effect.
    /// </summary>
    [ScriptMember]
    public static void AddPopup(SceneObject? popup, bool isModal, bool isOverlay, Transform? parent)
    {
        parent ??= FirstUiRoot();
        if (parent is null || popup is null || popup.IsDestroyed) return;
        var t = popup.Transform;
        t.SetParent(parent, keepWorldPose: false);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        if (!popup.ActiveSelf) popup.SetActive(true);
        if (!isModal) return;
        popup.AddComponent<ModalBlocker>().Box = popup.AddComponent<BoxCollider>();
    }

    [ScriptMember]
    public static void AddPopup(SceneObject? popup, Transform? parent, bool isOverlay) => AddPopup(popup, true, false, parent);

    /// <summary>Destroys the popup when asked, otherwise deactivates it; none does nothing.</summary>
    [ScriptMember]
    public static void RemovePopup(SceneObject? popup, bool isDestroy)
    {
        if (popup is null || popup.IsDestroyed) return;
        if (isDestroy) SceneObject.Destroy(popup);
        else popup.SetActive(false);
    }
}

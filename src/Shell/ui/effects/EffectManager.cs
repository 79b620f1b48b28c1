using System.Numerics;
using Engine.Assets.Templates;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Resources;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Short-lived visual effects made on demand: frame-animated sprite effects, the pop-in name banner, the full-screen
/// screen locker and the touch ripple. Effects belong to the parent they are made under; the banner and the ripple
/// destroy themselves, the others live until their parent goes or the caller destroys them. Missing atlases and
/// templates make nothing. No state; main thread only.
/// </summary>
[ScriptExport(Constructible = true)]
public sealed class EffectManager
{
    public const string EffectObjectName = "EffectAnimation";
    public const string NameObjectName = "NameEffect";
    public const string LockerObjectName = "ScreenLocker";
    public const string ClickEffectName = "ClickEffects";
    public const string ClickAnimationChild = "Effect";
    public const int LockerDepth = 999;

    /// <summary>A frame-animated effect under <paramref name="parent"/>, idle until played; none when the effect's atlas is missing.</summary>
    [ScriptMember]
    public static UIAnimation? Show(string name, string prefix, Transform parent)
    {
        if (UiAtlases.Load(AssetURI.GetUIEffectsPath(name)) is not { } atlas) return null;
        var obj = Child(parent, EffectObjectName);
        return Animate(obj, atlas, prefix, NextDepth(parent));
    }

    /// <summary>The same inside a panel of its own with <paramref name="depth"/> and <paramref name="sortingOrder"/>.</summary>
    [ScriptMember]
    public static UIAnimation? Show(string name, string prefix, int depth, Transform parent, int sortingOrder)
    {
        if (UiAtlases.Load(AssetURI.GetUIEffectsPath(name)) is not { } atlas) return null;
        var obj = Child(parent, EffectObjectName);
        var panel = obj.AddComponent<Panel>();
        panel.Depth = depth;
        panel.SortingOrder = sortingOrder;
        return Animate(Child(obj.Transform, "Sprite"), atlas, prefix, NextDepth(obj.Transform));
    }

    /// <summary>
    /// Pops sprite <paramref name="name"/> of the common controls atlas in under <paramref name="parent"/>: shrinks from
    /// three times its size, bounces to its size, holds, fades and destroys itself.
    /// </summary>
    [ScriptMember]
    public static void ShowName(string name, Transform parent, int depth)
    {
        if (UiAtlases.Load(AssetURI.GetModulePath("Common", "Controls")) is not { } atlas) return;
        var obj = Child(parent, NameObjectName);
        obj.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        obj.AddComponent<Panel>().Depth = depth;
        var depthFree = NextDepth(obj.Transform);
        var sprite = Child(obj.Transform, "Sprite").AddComponent<Sprite>();
        sprite.Depth = depthFree;
        sprite.Type = SpriteType.Simple;
        sprite.Atlas = atlas;
        sprite.SpriteName = name;
        sprite.MakePixelPerfect();

        var shrink = TweenScale.Begin(obj, 0.15f, new Vector3(0.8f, 0.8f, 1f));
        shrink.AddOnFinished(() =>
        {
            // the same scale tween plays again; its one-shot callbacks are dropped after this call, so the next
            // step must not be one-shot (it cannot run twice: the tween is not played again)
            var settle = TweenScale.Begin(obj, 0.1f, Vector3.One);
            settle.Curve = TweenCurve.BounceIn;
            settle.AddOnFinished(() =>
            {
                var fade = TweenAlpha.Begin(obj, 0.5f, 0f);
                fade.Delay = 1f;
                fade.Play(true);
                fade.AddOnFinished(() => SceneObject.Destroy(obj));
            });
        }, oneShot: true);
    }

    /// <summary>A full-screen object under <paramref name="parent"/> that every touch lands on; destroy it to unlock.</summary>
    [ScriptMember]
    public static SceneObject LockScreen(Transform parent)
    {
        var obj = Child(parent, LockerObjectName);
        obj.AddComponent<Panel>().Depth = LockerDepth;
        var widget = obj.AddComponent<Widget>();
        widget.Width = (int)MathF.Ceiling(Config.RealWidth);
        widget.Height = (int)MathF.Ceiling(Config.RealHeight);
        obj.AddComponent<BoxCollider>().Size = new Vector3(Config.RealWidth, Config.RealHeight, 0f);
        // a window that changes shape while the screen is locked stays covered
        obj.AddComponent<UIFullScreenAdjustor>();
        return obj;
    }

    /// <summary>
    /// A copy of the touch ripple under the first UI root, which destroys itself when its animation ends; none when the
    /// ripple's template (or a UI root) is missing. The caller puts it where the touch was.
    /// </summary>
    [ScriptMember]
    public static SceneObject? ShowClickEffect()
    {
        if (!World.HasCurrent || UiSystem.For(World.Current).Roots is not [var root, ..]) return null;
        var path = AssetURI.GetUIEffectsPath(ClickEffectName);
        if (AssetManager.Instace.LoadAsset(path) is not { } template) return null;
        SceneObject copy;
        try
        {
            copy = template.Instantiate(AssetManager.ComponentTypes, root.Transform);
        }
        catch (TemplateException e)
        {
            Logger.Log("Click effect '" + path + "' Failed! " + e.Message);
            return null;
        }
        copy.Transform.LocalScale = Vector3.One;
        GiveAtlas(copy, UiAtlases.Load(path));
        if (copy.Transform.Find(ClickAnimationChild)?.SceneObject.GetComponent<UIAnimation>() is not { } animation)
        {
            // without its animation the copy would never go away
            Logger.Log("Click effect '" + path + "' has no UIAnimation on its child '" + ClickAnimationChild + "'");
            SceneObject.DestroyImmediate(copy);
            return null;
        }
        animation.onFinished = () => SceneObject.Destroy(copy);
        return copy;
    }

    /// <summary>A new child at the parent's origin, scale one, on the parent's layer.</summary>
    private static SceneObject Child(Transform parent, string name) => UiFactory.AddChild(parent, name);

    private static UIAnimation Animate(SceneObject obj, Atlas atlas, string prefix, int depth)
    {
        var sprite = obj.AddComponent<Sprite>();
        sprite.Depth = depth;
        sprite.Type = SpriteType.Simple;
        sprite.Atlas = atlas;
        var animation = obj.AddComponent<UIAnimation>();
        animation.prefix = prefix ?? "";
        animation.RebuildSpriteList();
        sprite.MakePixelPerfect();
        return animation;
    }

    /// <summary>One above the deepest widget at or below <paramref name="parent"/>; 0 when there is none.</summary>
    private static int NextDepth(Transform parent)
    {
        var widgets = parent.SceneObject.GetComponentsInChildren<Widget>(includeInactive: true);
        return widgets.Count == 0 ? 0 : widgets.Max(w => w.Depth) + 1;
    }

    /// <summary>Templates cannot name an atlas: their sprites take the atlas kept beside the template under its name.</summary>
    private static void GiveAtlas(SceneObject copy, Atlas? atlas)
    {
        if (atlas is null) return;
        foreach (var sprite in copy.GetComponentsInChildren<Sprite>(includeInactive: true)) sprite.Atlas ??= atlas;
    }
}

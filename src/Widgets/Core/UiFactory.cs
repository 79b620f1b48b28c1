using System.Numerics;
using Engine.Rendering;

namespace Widgets;

/// <summary>Short ways to build UI objects in code: a root with its camera, child objects and common widgets.</summary>
public static class UiFactory
{
    /// <summary>A UI root object (with its panel) and a camera object under it.</summary>
    public static UiRoot CreateRoot(World world, string name = "UI Root")
    {
        var obj = new SceneObject(world, name);
        var root = obj.AddComponent<UiRoot>();
        AddChild(obj.Transform, "Camera").AddComponent<UiCamera>();
        return root;
    }

    /// <summary>A new child object at the parent's origin with an identity local transform and the parent's layer.</summary>
    public static SceneObject AddChild(Transform parent, string name)
    {
        var obj = new SceneObject(parent.SceneObject.World, name, parent) { Layer = parent.SceneObject.Layer };
        return obj;
    }

    public static T AddWidget<T>(Transform parent, string name, int width, int height, int depth, Vector2 position = default)
        where T : Widget, new()
    {
        var obj = AddChild(parent, name);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        var w = obj.AddComponent<T>();
        w.Width = width;
        w.Height = height;
        w.Depth = depth;
        return w;
    }

    public static Sprite AddSprite(Transform parent, string name, Atlas atlas, string sprite, int width, int height, int depth,
        Vector2 position = default, SpriteType type = SpriteType.Sliced)
    {
        var s = AddWidget<Sprite>(parent, name, width, height, depth, position);
        s.Atlas = atlas;
        s.SpriteName = sprite;
        s.Type = type;
        return s;
    }

    public static Label AddLabel(Transform parent, string name, string text, int fontSize, int depth, Vector2 position = default,
        Color32? color = null, int width = 0)
    {
        var l = AddWidget<Label>(parent, name, Math.Max(width, 1), fontSize, depth, position);
        l.FontSize = fontSize;
        l.Overflow = width > 0 ? LabelOverflow.ResizeHeight : LabelOverflow.ResizeFreely;
        l.Text = text;
        if (color is { } c) l.Color = c;
        return l;
    }

    /// <summary>A box collider fitted to the widget on <paramref name="obj"/>.</summary>
    public static BoxCollider AddCollider(SceneObject obj)
    {
        var c = obj.GetComponent<BoxCollider>() ?? obj.AddComponent<BoxCollider>();
        c.FitToWidget();
        return c;
    }
}

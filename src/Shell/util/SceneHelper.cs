using System.Globalization;
using Engine.Rendering;
using Engine.Scene;

namespace Shell.Util;

/// <summary>
/// Scene-object lookups by child path. Every start may be a scene object, a transform or a component; a missing
/// node is logged and the lookups that depend on it answer none. Main thread only.
/// </summary>
public sealed partial class SceneHelper
{
    private static readonly Dictionary<string, Type?> mTypesByName = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, Color32> mColourNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0),
        ["silver"] = new(192, 192, 192),
        ["gray"] = new(128, 128, 128),
        ["grey"] = new(128, 128, 128),
        ["white"] = new(255, 255, 255),
        ["maroon"] = new(128, 0, 0),
        ["red"] = new(255, 0, 0),
        ["purple"] = new(128, 0, 128),
        ["fuchsia"] = new(255, 0, 255),
        ["magenta"] = new(255, 0, 255),
        ["green"] = new(0, 128, 0),
        ["lime"] = new(0, 255, 0),
        ["olive"] = new(128, 128, 0),
        ["yellow"] = new(255, 255, 0),
        ["navy"] = new(0, 0, 128),
        ["blue"] = new(0, 0, 255),
        ["teal"] = new(0, 128, 128),
        ["aqua"] = new(0, 255, 255),
        ["cyan"] = new(0, 255, 255),
    };

    /// <summary>The transform at path <paramref name="subnode"/> under <paramref name="start"/>; a missing one is logged.</summary>
    public static Transform? GetNode(object? start, string subnode)
    {
        var origin = TransformOf(start);
        if (origin is null) return null;
        var node = origin.Find(subnode);
        if (node is null) Logger.Log("Warning:" + subnode + " node not found in '" + origin.SceneObject.Name + "'!!");
        return node;
    }

    /// <summary>The component whose class is named <paramref name="type"/> on the node, or none.</summary>
    public static Component? GetComponent(object? start, string subnode, string type)
    {
        var node = GetNode(start, subnode);
        if (node is null) return null;
        var components = node.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var kind = component.GetType();
            if (!component.IsDestroyed && (kind.Name == type || kind.FullName == type)) return component;
        }
        return null;
    }

    public static SceneObject? GetObject(object? start, string subnode) => GetNode(start, subnode)?.SceneObject;

    public static T? Get<T>(object? start, string subnode) where T : class => GetNode(start, subnode)?.SceneObject.GetComponent<T>();

    /// <summary>
    /// The transforms of every active component of the class named <paramref name="classname"/> in the node and its
    /// descendants; none when the class name does not resolve.
    /// </summary>
    public static Transform[]? GetAllSceneObject(object? start, string subnode, string classname)
    {
        var type = ResolveComponentType(classname);
        if (type is null) return null;
        var node = GetNode(start, subnode);
        if (node is null) return null;
        return node.SceneObject.GetComponentsInChildren<Component>()
            .Where(c => type.IsInstanceOfType(c) && (c is not Behaviour b || b.IsActiveAndEnabled))
            .Select(c => c.Transform)
            .ToArray();
    }

    /// <summary>Every active scene object of the current world with the tag.</summary>
    public static SceneObject[] FindSceneObjectsWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var root in World.Current.Roots) CollectTagged(root, tag, found);
        return found.ToArray();
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> found)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == tag) found.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTagged(child.SceneObject, tag, found);
    }

    /// <summary>The direct children, in order.</summary>
    public static Transform[] GetChildrenByTrans(Transform transform) => transform.Children.ToArray();

    /// <summary>
    /// A colour in HTML notation: "#" and six or eight hexadecimal digits (red, green, blue, alpha), or a basic
    /// colour name. Anything else gives all components 0.
    /// </summary>
    public static Color32 TryParseHtmlString(string? color)
    {
        if (string.IsNullOrEmpty(color)) return default;
        if (color[0] != '#') return mColourNames.GetValueOrDefault(color);
        var digits = color.AsSpan(1);
        if (digits.Length is not (6 or 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
            return default;
        if (digits.Length == 6) packed = packed << 8 | 0xFF;
        return new Color32((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
    }

    /// <summary>Six upper-case hexadecimal digits, red, green, blue, without a hash sign.</summary>
    public static string ToHtmlStringRGB(Color32 color) => $"{color.R:X2}{color.G:X2}{color.B:X2}";

    private static Transform? TransformOf(object? start) => start switch
    {
        SceneObject obj => obj.Transform,
        Transform transform => transform,
        Component component => component.Transform,
        _ => null,
    };

    private static Type? ResolveComponentType(string classname)
    {
        if (mTypesByName.TryGetValue(classname, out var known)) return known;
        Type? found = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try { types = assembly.GetExportedTypes(); }
            catch (Exception) { continue; }
            found = types.FirstOrDefault(t => (t.FullName == classname || t.Name == classname) && typeof(Component).IsAssignableFrom(t));
            if (found is not null) break;
        }
        mTypesByName[classname] = found;
        return found;
    }
}

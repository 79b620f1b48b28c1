using System.Numerics;
using Engine.Assets;
using Engine.Assets.Templates;
using Engine.Scene;
using Shell.Resources;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>What the list widgets share about their renderer objects: copying the template, reaching the item renderers, the view's centre. Main thread only.</summary>
internal static class ListRenderers
{
    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> with an identity local transform; none,
    /// with a log line naming <paramref name="owner"/>, when the template cannot be built.
    /// </summary>
    public static SceneObject? Copy(SceneTemplate template, Transform parent, string owner)
    {
        SceneObject copy;
        try
        {
            copy = template.Instantiate(AssetManager.ComponentTypes, parent);
        }
        catch (TemplateException e)
        {
            Logger.Log(owner + ": renderer template Failed! " + e.Message);
            return null;
        }
        var t = copy.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>The item renderers on <paramref name="children"/>, skipping objects that carry none.</summary>
    public static IEnumerable<UIItemRenderer> ItemRenderers(IReadOnlyList<Transform> children)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.GetComponent<UIItemRenderer>() is { } r) yield return r;
        }
    }

    /// <summary>The middle of <paramref name="panel"/>'s view (corners 0 and 2) in <paramref name="content"/>'s local space.</summary>
    public static Vector3 ViewCentre(Panel panel, Transform content)
    {
        var corners = panel.WorldCorners;
        var c0 = content.InverseTransformPoint(corners[0]);
        var c2 = content.InverseTransformPoint(corners[2]);
        return c0 + (c2 - c0) * 0.5f;
    }
}

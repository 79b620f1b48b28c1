using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>Bounds of widgets measured in another transform's space.</summary>
public static class WidgetMath
{
    /// <summary>
    /// The box around the widgets at and below <paramref name="content"/> (active ones unless
    /// <paramref name="considerInactive"/>; the content's own widget only unless <paramref name="considerChildren"/>),
    /// in the local space of <paramref name="relativeTo"/>. Without widgets: a zero-size box at the content's position.
    /// Widgets below <paramref name="relativeTo"/> are measured through the local transforms between them, so whole
    /// sizes and positions stay whole (callers truncate the sizes); others go through world space.
    /// </summary>
    public static Bounds CalculateRelativeBounds(Transform relativeTo, Transform content, bool considerInactive = false, bool considerChildren = true)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        var widgets = considerChildren
            ? content.SceneObject.GetComponentsInChildren<Widget>(considerInactive)
            : content.SceneObject.GetComponents<Widget>();
        var toLocal = relativeTo.WorldToLocal;
        foreach (var w in widgets)
        {
            if (!considerInactive && !w.IsActiveAndEnabled) continue;
            foreach (var corner in w.LocalCorners)
            {
                var p = ToRelative(w.Transform, corner, relativeTo, toLocal);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        if (!any) return new Bounds(ToRelative(content, Vector3.Zero, relativeTo, toLocal), Vector3.Zero);
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Where the widget lands in the window: the box around its corners in pixels, origin top-left as screenshots
    /// have it.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) WindowRect(Widget widget)
    {
        var system = widget.System;
        var height = widget.SceneObject.World.Screen.Height;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in widget.WorldCorners)
        {
            var p = system.WorldToScreen(corner);
            p.Y = height - p.Y;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Bounds of the active widgets under <paramref name="t"/> in its own space.</summary>
    public static Bounds CalculateRelativeBounds(Transform t) => CalculateRelativeBounds(t, t);

    /// <summary>A point of <paramref name="from"/>'s space in <paramref name="relativeTo"/>'s space.</summary>
    private static Vector3 ToRelative(Transform from, Vector3 point, Transform relativeTo, Matrix4x4 worldToRelative)
    {
        if (!from.IsChildOf(relativeTo)) return Vector3.Transform(from.TransformPoint(point), worldToRelative);
        for (var t = from; t != relativeTo; t = t.Parent!)
            point = Vector3.Transform(point * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        return point;
    }
}

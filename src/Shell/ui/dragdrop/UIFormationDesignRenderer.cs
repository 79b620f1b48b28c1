using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Base of the formation designer's draggable cards: the model they report to and the card's normal panel order.
/// Main thread only.
/// </summary>
public abstract class UIFormationDesignRenderer : DragDropItem
{
    /// <summary>Seconds a released card takes to glide to its place.</summary>
    public const float GlideSeconds = 0.2f;

    protected FormationModel? mModel;

    /// <summary>The card panel's normal sorting order.</summary>
    public int sortingOrder;

    /// <summary>The card panel's normal depth.</summary>
    public int depth;

    /// <summary>The formation model, fetched on first use.</summary>
    protected FormationModel Model => mModel ??= ModelManager.GetModel<FormationModel>();

    /// <summary>The panel on the card's own object, or none.</summary>
    protected static Panel? PanelOf(SceneObject? card) => SceneObject.IsAlive(card) ? card!.GetComponent<Panel>() : null;

    /// <summary>
    /// The surface of kind <typeparamref name="T"/> on <paramref name="obj"/> or on one of its next
    /// <paramref name="levels"/> ancestors, the nearest first; none when <paramref name="obj"/> is none.
    /// </summary>
    protected static T? FindSurface<T>(SceneObject? obj, int levels) where T : FormationDropSurface
    {
        var t = obj?.Transform;
        for (var i = 0; t is not null && i <= levels; i++, t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } surface) return surface;
        }
        return null;
    }

    /// <summary>Stops a glide still running on the card; returns where it was heading, or none.</summary>
    protected Vector3? StopGlide()
    {
        if (SceneObject.GetComponent<TweenPosition>() is not { Enabled: true } glide) return null;
        glide.Enabled = false;
        return glide.To;
    }
}

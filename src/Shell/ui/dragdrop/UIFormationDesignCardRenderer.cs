using System.Numerics;
using Engine.Scene;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A card placed in a formation slot (<see cref="UIFormationDragDropSurface"/>). Dragged, it draws one above the
/// other cards; dropped on another slot (or on the card in it) it moves there, swapping with the card it finds, and
/// the model hears "DesignChangePosition" when the slot numbers differ. Anywhere else it glides back to its slot.
/// The last dragged card stays raised until another one is picked up. Main thread only.
/// </summary>
public sealed class UIFormationDesignCardRenderer : UIFormationDesignRenderer
{
    /// <summary>Where a card sits in its slot, in the slot's space.</summary>
    public static readonly Vector3 SlotPosition = new(0f, 35f, 0f);

    /// <summary>The slot card dragged last.</summary>
    public static SceneObject? LastDragItem;

    private Transform? mStartParent;

    protected override void OnDragDropStart()
    {
        StopGlide();
        if (PanelOf(LastDragItem) is { } previous) previous.Depth = depth;
        if (PanelOf(SceneObject) is { } panel) panel.Depth = depth + 1;
        LastDragItem = SceneObject;
        mStartParent = Transform.Parent;
        Model.NotifyAnObserver(FormationModel.DesignDragDropStart, null);
        base.OnDragDropStart();
    }

    // The item's own release is not used: a slot card is never a clone and keeps no scroll view.
    protected override void OnDragDropRelease(SceneObject? surface)
    {
        var source = mStartParent?.SceneObject.GetComponent<UIFormationDragDropSurface>();
        mStartParent = null;
        Model.NotifyAnObserver(FormationModel.DesignDragDropEnd, null);
        var target = FindSurface<UIFormationDragDropSurface>(surface, 1);
        if (target is not null && source is null)
        {
            Logger.Log("UIFormationDesignCardRenderer: '" + SceneObject.Name + "' was not in a formation slot and goes back");
            target = null;
        }
        if (target is not null) MoveTo(source!, target);
        else GlideHome(SceneObject);
        if (SceneObject.GetComponent<BoxCollider>() is { } collider) collider.Enabled = true;
    }

    private void MoveTo(UIFormationDragDropSurface source, UIFormationDragDropSurface target)
    {
        Transform.SetParent(target.Transform);
        var other = target.itemRenderer;
        if (SceneObject.IsAlive(other))
        {
            // the target's card takes this card's old slot (on its own slot a card "swaps" with itself)
            other!.Transform.SetParent(source.Transform);
            GlideHome(SceneObject);
            GlideHome(other);
            (source.itemRenderer, target.itemRenderer) = (target.itemRenderer, source.itemRenderer);
        }
        else
        {
            GlideHome(SceneObject);
            target.itemRenderer = SceneObject;
            source.itemRenderer = null;
        }
        if (source.position != target.position)
            Model.NotifyAnObserver(FormationModel.DesignChangePosition, source.position + "|" + target.position);
    }

    private static void GlideHome(SceneObject card) => TweenPosition.Begin(card, GlideSeconds, SlotPosition);
}

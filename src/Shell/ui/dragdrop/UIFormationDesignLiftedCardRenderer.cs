using System.Numerics;
using Engine.Scene;
using Shell.Util;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Ui;

/// <summary>
/// Base of the designer cards that are lifted out of their list to be dragged: picked up, the card is re-parented
/// under an ancestor so it draws above the list, raised to panel depth 200 (sorting order 200) with the skeleton
/// below it at sorting order 201 and the sprite mask below it reaching 201 and 202, faded and stripped of its markers; released, it glides back to where it was picked up and is refreshed, and a drop on the right
/// kind of surface is reported to the model with the card's "teamerId" text. Main thread only.
/// </summary>
public abstract class UIFormationDesignLiftedCardRenderer : UIFormationDesignRenderer
{
    /// <summary>Panel depth and sorting order of a lifted card; its marked child panels go one above.</summary>
    public const int LiftedOrder = 200;

    /// <summary>The sorting order of the skeleton below a lifted card; the card's sprite mask reaches it.</summary>
    public const int LiftedSkeletonOrder = LiftedOrder + 1;

    private readonly List<(Panel Panel, int Depth, int SortingOrder)> mRaisedChildren = new();
    private (SkeletonAnimation Skeleton, Panel? OwnPanel, int SortingOrder)? mRaisedSkeleton;
    private (SpriteMask Mask, int Front, int Back)? mRaisedMask;
    private readonly List<SceneObject> mHidden = new();

    /// <summary>The "teamerId" text of the card at its last drop on a surface.</summary>
    public string? cardIndex;

    /// <summary>The card's local position when it was picked up.</summary>
    public Vector3 pos;

    /// <summary>The card's parent when it was picked up.</summary>
    public Transform? originalFather;

    /// <summary>The ancestor the card hangs under while dragged.</summary>
    public Transform? tagetFather;

    /// <summary>The label that names the card.</summary>
    public Label? teamerId;

    /// <summary>The last dragged card of this kind.</summary>
    protected abstract SceneObject? LastDragged { get; set; }

    /// <summary>Child panels raised while dragged, with the sorting order each gets.</summary>
    protected abstract IReadOnlyList<(string Path, int SortingOrder)> RaisedPanels { get; }

    /// <summary>How many levels above the parent <see cref="tagetFather"/> is.</summary>
    protected abstract int DragAncestorLevels { get; }

    /// <summary>Children hidden while dragged.</summary>
    protected abstract IReadOnlyList<string> HiddenChildren { get; }

    /// <summary>The card's alpha while dragged.</summary>
    protected abstract float DragAlpha { get; }

    /// <summary>Child path of <see cref="teamerId"/>.</summary>
    protected abstract string TeamerIdPath { get; }

    /// <summary>The notification of a drop on a target surface.</summary>
    protected abstract string DropNotification { get; }

    /// <summary>Whether the object under the finger (or one of its ancestors this kind looks at) is a target.</summary>
    protected abstract bool IsTarget(SceneObject? surface);

    protected override void OnDragDropStart()
    {
        if (StopGlide() is { } home)
        {
            // picked up again while gliding: its home is where the glide was going
            Settle();
            pos = home;
        }
        else
        {
            pos = Transform.LocalPosition;
        }
        if (SceneObject.IsAlive(LastDragged)) LastDragged!.GetComponent<UIFormationDesignLiftedCardRenderer>()?.Lower();
        LastDragged = SceneObject;
        Raise();
        originalFather = Transform.Parent;
        tagetFather = DragAncestor();
        if (tagetFather is not null) Transform.SetParent(tagetFather);
        Hide();
        var fade = TweenAlpha.Begin(SceneObject, GlideSeconds, DragAlpha);
        fade.From = 1f;
        fade.Sample(0f);
        base.OnDragDropStart();
        teamerId = Transform.Find(TeamerIdPath)?.SceneObject.GetComponent<Label>();
        Model.NotifyAnObserver(FormationModel.DesignDragDropStart, null);
    }

    protected override void OnDragDropRelease(SceneObject? surface)
    {
        Model.NotifyAnObserver(FormationModel.DesignDragDropEnd, null);
        GlideBack();
        if (IsTarget(surface))
        {
            if (teamerId is null)
            {
                Logger.Log(GetType().Name + ": '" + SceneObject.Name + "' has no " + TeamerIdPath + " label to report");
            }
            else
            {
                cardIndex = teamerId.Text;
                Model.NotifyAnObserver(DropNotification, cardIndex);
            }
        }
        base.OnDragDropRelease(surface);
    }

    /// <summary>Puts the card back to its normal panel order: depth, sorting order and its child panels' values.</summary>
    public void Lower()
    {
        if (PanelOf(SceneObject) is { } panel)
        {
            panel.Depth = depth;
            panel.SortingOrder = sortingOrder;
        }
        foreach (var (child, childDepth, childOrder) in mRaisedChildren)
        {
            child.Depth = childDepth;
            child.SortingOrder = childOrder;
        }
        mRaisedChildren.Clear();
        if (mRaisedSkeleton is var (skeleton, ownPanel, order) && !skeleton.IsDestroyed)
        {
            // the panel the raise gave it goes again, so it draws with the card as before
            if (ownPanel is null) SceneObject.DestroyImmediate(skeleton.SceneObject.GetComponent<Panel>());
            else ownPanel.SortingOrder = order;
        }
        mRaisedSkeleton = null;
        if (mRaisedMask is var (mask, front, back) && !mask.IsDestroyed)
        {
            mask.FrontSortingOrder = front;
            mask.BackSortingOrder = back;
        }
        mRaisedMask = null;
    }

    private void Raise()
    {
        if (PanelOf(SceneObject) is { } panel)
        {
            panel.Depth = LiftedOrder;
            panel.SortingOrder = LiftedOrder;
        }
        mRaisedChildren.Clear();
        foreach (var (path, order) in RaisedPanels)
        {
            if (PanelOf(Transform.Find(path)?.SceneObject) is not { } child) continue;
            mRaisedChildren.Add((child, child.Depth, child.SortingOrder));
            child.Depth = LiftedOrder + 1;
            child.SortingOrder = order;
        }
        if (SceneObject.GetComponentInChildren<SkeletonAnimation>() is { } skeleton)
        {
            mRaisedSkeleton = (skeleton, skeleton.SceneObject.GetComponent<Panel>(), skeleton.SortingOrder);
            skeleton.SortingOrder = LiftedSkeletonOrder;
        }
        if (SceneObject.GetComponentInChildren<SpriteMask>() is { } mask)
        {
            mRaisedMask = (mask, mask.FrontSortingOrder, mask.BackSortingOrder);
            mask.FrontSortingOrder = LiftedSkeletonOrder + 1;
            mask.BackSortingOrder = LiftedOrder;
        }
    }

    private Transform? DragAncestor()
    {
        var t = Transform.Parent;
        // a shorter chain than the screen should have: the highest ancestor there is
        for (var i = 0; i < DragAncestorLevels && t?.Parent is not null; i++) t = t.Parent;
        return t;
    }

    private void Hide()
    {
        mHidden.Clear();
        foreach (var path in HiddenChildren)
        {
            if (Transform.Find(path)?.SceneObject is not { ActiveSelf: true } child) continue;
            child.SetActive(false);
            mHidden.Add(child);
        }
    }

    private void GlideBack()
    {
        if (originalFather is not null) Transform.SetParent(originalFather);
        TweenPosition.Begin(SceneObject, GlideSeconds, pos).SetOnFinished(Settle, oneShot: true);
    }

    /// <summary>The end of a glide back: the card is refreshed and shown as it was before the drag.</summary>
    private void Settle()
    {
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        Lower();
        foreach (var child in mHidden)
        {
            if (!child.IsDestroyed) child.SetActive(true);
        }
        mHidden.Clear();
        if (SceneObject.GetComponent<TweenAlpha>() is { } fade)
        {
            fade.Enabled = false;
            fade.Value = 1f;
        }
    }
}

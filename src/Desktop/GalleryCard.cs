/*
 * Enlarges a card while it is dragged and, on release, shrinks it back, slides it to a slot or to
 * Home, and then tells the Released listeners what it was dropped on.
 */
using System.Numerics;
using Engine.Scene;
using Widgets;

namespace Desktop;

/// <summary>The gallery's draggable card: settles on the slot it is dropped on, or glides home.</summary>
internal sealed class GalleryCard : DragDropItem
{
    public Vector3 Home { get; set; }

    public event Action<SceneObject?>? Released;

    protected override void OnDragDropStart()
    {
        base.OnDragDropStart();
        TweenScale.Begin(SceneObject, 0.1f, new Vector3(1.1f, 1.1f, 1f));
    }

    protected override void OnDragDropRelease(SceneObject? surface)
    {
        base.OnDragDropRelease(surface);
        TweenScale.Begin(SceneObject, 0.1f, Vector3.One);
        // The slot's local position becomes the card's own target, so slots and card must share a
        // parent. Only the name prefix marks a slot: "SlotA" matches, "slotA" does not.
        var target = surface is not null && surface.Name.StartsWith("Slot", StringComparison.Ordinal)
            ? surface.Transform.LocalPosition
            : Home;
        TweenPosition.Begin(SceneObject, 0.2f, target).Curve = TweenCurve.EaseOut;
        Released?.Invoke(surface);
        Console.WriteLine($"Gallery: dropped on {surface?.Name ?? "nothing"}");
    }
}

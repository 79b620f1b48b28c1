using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// Pointer events the UI camera sends to the components of the object it routes a touch to. Every member is
/// optional. Drag deltas are in pixels (y up). Called on the main thread during the camera's frame hook.
/// </summary>
public interface IPointerEvents
{
    void OnHover(bool isOver) { }
    void OnPress(bool isPressed) { }
    void OnClick() { }
    void OnDragStart() { }
    void OnDrag(Vector2 delta) { }
    void OnDragEnd() { }
    /// <summary>Something that was dragged was released over this object.</summary>
    void OnDrop(SceneObject dragged) { }
    void OnScroll(float delta) { }
    void OnSelect(bool selected) { }
}

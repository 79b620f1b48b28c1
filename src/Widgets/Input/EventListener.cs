/*
 * Relays pointer events from UiCamera.Send to whichever delegates are set, passing along the
 * object so one handler can serve several. Get attaches the relay on demand; while it is disabled,
 * Send skips it.
 */
using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>Delegates for the pointer events of one object, for code that does not want a component of its own.</summary>
public sealed class EventListener : Behaviour, IPointerEvents
{
    /// <summary>
    /// Plain delegate properties: assigning with = replaces earlier subscribers, += keeps them.
    /// </summary>
    public Action<SceneObject>? OnClick { get; set; }
    public Action<SceneObject, bool>? OnPress { get; set; }
    public Action<SceneObject, bool>? OnHover { get; set; }
    public Action<SceneObject>? OnDragStart { get; set; }
    public Action<SceneObject, Vector2>? OnDrag { get; set; }
    public Action<SceneObject>? OnDragEnd { get; set; }
    /// <summary>
    /// The first argument is the object dropped on, the second the one dragged.
    /// </summary>
    public Action<SceneObject, SceneObject>? OnDrop { get; set; }
    public Action<SceneObject, float>? OnScroll { get; set; }
    public Action<SceneObject, bool>? OnSelect { get; set; }

    /// <summary>The listener of <paramref name="obj"/>, added when missing.</summary>
    public static EventListener Get(SceneObject obj) => obj.GetComponent<EventListener>() ?? obj.AddComponent<EventListener>();

    /// <summary>
    /// Implemented explicitly because the properties take the same names; inside the body, OnClick
    /// is therefore the delegate, not a recursive call.
    /// </summary>
    void IPointerEvents.OnClick() => OnClick?.Invoke(SceneObject);
    void IPointerEvents.OnPress(bool isPressed) => OnPress?.Invoke(SceneObject, isPressed);
    void IPointerEvents.OnHover(bool isOver) => OnHover?.Invoke(SceneObject, isOver);
    void IPointerEvents.OnDragStart() => OnDragStart?.Invoke(SceneObject);
    /// <summary>
    /// The first delta of a drag covers the whole distance since the press.
    /// </summary>
    void IPointerEvents.OnDrag(Vector2 delta) => OnDrag?.Invoke(SceneObject, delta);
    void IPointerEvents.OnDragEnd() => OnDragEnd?.Invoke(SceneObject);
    void IPointerEvents.OnDrop(SceneObject dragged) => OnDrop?.Invoke(SceneObject, dragged);
    void IPointerEvents.OnScroll(float delta) => OnScroll?.Invoke(SceneObject, delta);
    void IPointerEvents.OnSelect(bool selected) => OnSelect?.Invoke(SceneObject, selected);
}

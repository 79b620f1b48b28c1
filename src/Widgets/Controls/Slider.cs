using System.Numerics;

namespace Widgets;

/// <summary>A progress bar the pointer can set: pressing or dragging over its collider moves the value to the pointer.</summary>
public class Slider : ProgressBar, IPointerEvents
{
    void IPointerEvents.OnPress(bool isPressed)
    {
        if (isPressed) SetFromPointer();
    }

    void IPointerEvents.OnDrag(Vector2 delta) => SetFromPointer();

    private void SetFromPointer()
    {
        var camera = UiSystem.For(SceneObject.World).InputCamera;
        if (camera is null || Foreground is null) return;
        Refresh();
        var world = camera.ScreenToWorld(camera.Touch.Position);
        Value = ValueAt(Foreground.Transform.InverseTransformPoint(world));
    }
}

using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// A box in its object's local space (layout units) that catches touches. Among several under the pointer the one
/// in the panel drawn last wins, then the one with the deeper widget, then the one enabled last.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    private static int mOrderCounter;

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }

    /// <summary>Rises each time a collider is enabled: the tie-breaker between equal depths.</summary>
    public int Order { get; private set; }

    /// <summary>Fits the box to the widget on the same object, honouring its pivot.</summary>
    public void FitToWidget()
    {
        var widget = SceneObject.GetComponent<Widget>();
        if (widget is null) return;
        var r = widget.LocalRect;
        Center = new Vector3(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f, 0f);
        Size = new Vector3(r.Z, r.W, 0f);
    }

    public bool Contains(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        return MathF.Abs(local.X - Center.X) <= Size.X * 0.5f && MathF.Abs(local.Y - Center.Y) <= Size.Y * 0.5f;
    }

    protected override void OnEnable()
    {
        Order = Interlocked.Increment(ref mOrderCounter);
        UiSystem.For(SceneObject.World).AddCollider(this);
    }

    protected override void OnDisable() => UiSystem.For(SceneObject.World).RemoveCollider(this);
}

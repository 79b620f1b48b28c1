namespace Widgets;

public enum ScrollMovement
{
    Horizontal, Vertical, Unrestricted,
}

public enum DragEffect
{
    /// <summary>Stops when released.</summary>
    None,
    /// <summary>Glides on after release, slowing down.</summary>
    Momentum,
    /// <summary>Glides on and springs back inside the bounds when pulled past them.</summary>
    MomentumAndSpring,
}

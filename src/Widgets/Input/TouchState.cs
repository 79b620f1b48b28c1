using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>The mouse or finger as the UI camera follows it; positions in pixels, origin bottom-left.</summary>
public sealed class TouchState
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object under the pointer.</summary>
    public SceneObject? Current { get; internal set; }
    /// <summary>The object that got the press, until release.</summary>
    public SceneObject? Pressed { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>The last object pressed; keeps keyboard focus for text inputs.</summary>
    public SceneObject? Selected { get; internal set; }
}

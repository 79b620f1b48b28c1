using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// The top of a UI: lays out on a fixed height of 750 layout units with a width that follows the window.
/// Its transform scales layout units to world units (the camera sees 2 world units from bottom to top).
/// A root carries a panel for the widgets that have no panel of their own.
/// </summary>
public sealed class UiRoot : Behaviour
{
    public const float ManualHeight = 750f;

    public UiSystem System => UiSystem.For(SceneObject.World);

    /// <summary>Layout units across the screen: round-half-even(width × 750 ÷ height).</summary>
    public int ActiveWidth { get; private set; } = 1334;

    public int ActiveHeight => (int)ManualHeight;

    /// <summary>Layout units per pixel.</summary>
    public float PixelSizeAdjustment { get; private set; } = 1f;

    public static int RealWidthFor(int width, int height)
    {
        var exact = width * ManualHeight / height;
        return (int)Math.Round((double)exact, MidpointRounding.ToEven);
    }

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<Panel>() is null) SceneObject.AddComponent<Panel>();
        Apply(SceneObject.World.Screen.Width, SceneObject.World.Screen.Height);
    }

    protected override void OnEnable() => System.AddRoot(this);

    protected override void OnDisable() => System.RemoveRoot(this);

    internal void Apply(int width, int height)
    {
        ActiveWidth = RealWidthFor(width, height);
        PixelSizeAdjustment = ManualHeight / height;
        var scale = 2f / ManualHeight;
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}

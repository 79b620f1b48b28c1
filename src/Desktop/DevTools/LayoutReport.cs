using System.Globalization;
using Engine.Input;
using Engine.Scene;
using Widgets;

namespace Desktop.DevTools;

/// <summary>
/// F6 prints where the open screens' pictures land in the window: one line per visible widget up to three levels
/// below each screen, "Layout: x0,y0,x1,y1 Screen/Part/Child" in pixels from the top-left, after a line with the
/// window's size. Template authors check a window shape with it; the window tests read it.
/// </summary>
public sealed class LayoutReport : Behaviour
{
    public const Key ReportKey = Key.F6;
    private const int Levels = 3;

    /// <summary>The developer overlays under the root, which are not screens.</summary>
    public IReadOnlySet<string> Skipped { get; set; } = new HashSet<string>();

    protected override void OnLateFrame()
    {
        if (!SceneObject.World.Input.GetKeyDown(ReportKey) || Transform.Parent is not { } root) return;
        var screen = SceneObject.World.Screen;
        Console.WriteLine($"Layout: window {screen.Width}x{screen.Height}");
        foreach (var child in root.Children)
        {
            if (child != Transform && child.SceneObject.ActiveInHierarchy && !Skipped.Contains(child.SceneObject.Name))
                Report(child, child.SceneObject.Name, 0);
        }
    }

    private static void Report(Transform t, string path, int level)
    {
        if (t.SceneObject.GetComponent<Widget>() is { IsActiveAndEnabled: true, Width: > 0, Height: > 0, FinalAlpha: > 0f } widget)
        {
            var (min, max) = WidgetMath.WindowRect(widget);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Layout: {0:0},{1:0},{2:0},{3:0} {4}", min.X, min.Y, max.X, max.Y, path));
        }
        if (level == Levels) return;
        foreach (var child in t.Children)
        {
            if (child.SceneObject.ActiveSelf) Report(child, path + "/" + child.SceneObject.Name, level + 1);
        }
    }
}

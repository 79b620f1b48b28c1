using Engine.Scene;
using Shell.Core;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Fits the open screens to a window whose shape changed: measures the screen into <see cref="Config"/> again, then
/// refits every adjustor and anchor under the UI roots (hidden parts too, so they fit when they show), sizes before
/// scales before places, each stage in scene order. Main thread only.
/// </summary>
public static class ScreenRefit
{
    /// <summary>When the screen's pixel size is not the one last measured: measures it and refits; whether it did.</summary>
    public static bool FollowScreen(World world)
    {
        var size = (world.Screen.Width, world.Screen.Height);
        if (size == ScreenMeasure.Measured || size.Width <= 0 || size.Height <= 0) return false;
        ScreenMeasure.Apply(size.Width, size.Height);
        Refit(world);
        return true;
    }

    /// <summary>Refits every adjustor and anchor under the world's UI roots to the measured screen.</summary>
    public static void Refit(World world)
    {
        var all = new List<IScreenRefit>();
        foreach (var root in UiSystem.For(world).Roots) all.AddRange(root.SceneObject.GetComponentsInChildren<IScreenRefit>(includeInactive: true));
        for (var stage = ScreenRefitStage.Size; stage <= ScreenRefitStage.Place; stage++)
        {
            foreach (var r in all)
            {
                if (r.Stage == stage) r.Refit();
            }
        }
    }
}

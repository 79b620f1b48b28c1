/*
 * Checks the SceneHelper lookups that return widgets and the delayed scene load behind
 * ReturnLogin. Each test builds its own world and disposes of it at the end, and frames are run by
 * hand so that a delay is measured in the given steps.
 */
using Engine.Scene;
using Shell.Util;
using Widgets;

namespace Shell.Tests.Util;

public class SceneHelperWidgetTests
{
    [Fact]
    public void Widget_lookups_by_path_and_the_first_ui_root()
    {
        using var t = new ShellTestWorld();
        Assert.Null(SceneHelper.GetUIRoot());
        var root = new SceneObject(t.World, "UI Root");
        root.AddComponent<UiRoot>();
        var card = new SceneObject(t.World, "Card", root.Transform);
        var info = new SceneObject(t.World, "Info", card.Transform);
        var label = info.AddComponent<Label>();

        Assert.Same(root.Transform, SceneHelper.GetUIRoot());
        Assert.Same(label, SceneHelper.GetLabel(root, "Card/Info"));
        // The object is found but carries no sprite, so the lookup gives null just as for a
        // missing path.
        Assert.Null(SceneHelper.GetSprite(root, "Card/Info"));
        Assert.Null(SceneHelper.GetButton(card.Transform, "Missing"));
        Assert.Equal(System.Numerics.Vector2.Zero, SceneHelper.GetPivotOffsetBottomLeft);
    }

    [Fact]
    public void Return_to_login_through_a_scene_object_waits_a_tenth_of_a_second()
    {
        using var t = new ShellTestWorld();
        t.Boot();
        var holder = new SceneObject(t.World, "holder");
        SceneHelper.ReturnLogin(holder);
        t.World.Frame(0.05f);
        Assert.False(t.World.Scenes.IsLoadPending);
        // 0.05 seconds are still short of the delay, and 0.06 more make 0.11 and pass it. The
        // count is taken in between because only its growth matters.
        var loads = t.World.Scenes.LoadCount;
        t.World.Frame(0.06f);
        Assert.Equal(loads + 1, t.World.Scenes.LoadCount); // requested and carried out at the end of that frame
    }
}

/*
 * Drives the Alert dialog inside a ScreenWorld, which supplies the scene root, the screen and the
 * frames. Tests show an alert, usually run one frame so that it starts and its buttons and depth
 * are set, then inspect it or click it. Alert.Count is static and feeds the depth of later alerts,
 * so closing or destroying a dialog has to bring it down again.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>The dialog over the real "Alert" template of the content build: buttons by flag, blockers, handlers, depths.</summary>
public sealed class AlertTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    [Theory]
    [InlineData(Alert.YES, true, false, 2)]
    [InlineData(Alert.NO, false, true, 2)]
    [InlineData(Alert.YES | Alert.NO, true, true, 2)]
    [InlineData(Alert.YES | Alert.NONMODAL, true, false, 1)]
    public void Flags_choose_the_buttons_and_the_extra_blocking_box(uint flags, bool yes, bool no, int boxes)
    {
        // The flags are bits combined with |. The full-screen box is there in each case, and the
        // second, BlockerSize, is added unless NONMODAL is set.
        var alert = Alert.Show("网络连接已断开", "提示", flags)!;
        mWorld.Frames(1);

        Assert.Equal(yes, alert.yesButton!.ActiveSelf);
        Assert.Equal(no, alert.noButton!.ActiveSelf);
        Assert.Equal("网络连接已断开", alert.uiText!.Text);
        Assert.Equal("提示", alert.uiTitle!.Text);
        Assert.Equal(("确定", "取消"), (alert.uiYesLabel!.Text, alert.uiNoLabel!.Text));
        var colliders = alert.SceneObject.GetComponents<BoxCollider>().Select(c => c.Size).ToList();
        Assert.Equal(boxes, colliders.Count);
        Assert.Equal(new Vector3(Config.RealWidth, Config.RealHeight, 0), colliders[0]);
        if (boxes == 2) Assert.Equal(Alert.BlockerSize, colliders[1]);
        Assert.Same(mWorld.Root!.Transform, alert.Transform.Parent);
    }

    [Fact]
    public void Visible_buttons_are_centred_by_the_grid()
    {
        var one = Alert.Show("a", "b", Alert.YES)!;
        var two = Alert.Show("a", "b", Alert.YES | Alert.NO)!;
        mWorld.Frames(1);

        // A lone button sits at x 0. Two sit at equal distances either side of it, yes on the left
        // and more than 50 units out.
        Assert.Equal(0f, one.yesButton!.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(-two.noButton!.Transform.LocalPosition.X, two.yesButton!.Transform.LocalPosition.X, 0.01f);
        Assert.True(two.yesButton.Transform.LocalPosition.X < -50f);
    }

    [Fact]
    public void Touches_reach_the_buttons_above_the_blockers_and_stop_at_the_blockers_elsewhere()
    {
        var alert = Alert.Show("m", "t", Alert.YES | Alert.NO)!;
        mWorld.Frames(1);
        var ui = UiSystem.For(mWorld.World);
        var camera = ui.InputCamera!;

        Assert.Same(alert.noButton, camera.Raycast(ui.WorldToScreen(alert.noButton!.Transform.Position)));
        Assert.Same(alert.yesButton, camera.Raycast(ui.WorldToScreen(alert.yesButton!.Transform.Position)));
        // The point (20, 20) lies near a screen corner, away from both buttons, so the ray hits
        // the blocker, whose collider belongs to the alert's own object.
        Assert.Same(alert.SceneObject, camera.Raycast(new Vector2(20, 20)));
    }

    [Fact]
    public void Captions_can_be_changed_after_show()
    {
        var alert = Alert.Show("连接失败", "提示", Alert.YES)!;
        // Set before the first frame, so the start of the alert must not put the default caption
        // back.
        alert.LabelYes = "重新登录";
        mWorld.Frames(1);
        Assert.Equal("重新登录", alert.uiYesLabel!.Text);
    }

    [Fact]
    public void Closing_calls_only_the_shell_handler_when_both_are_set()
    {
        var shell = new List<uint>();
        var script = new List<uint>();
        var alert = Alert.Show("m", "t", Alert.YES | Alert.NO, null, shell.Add)!;
        alert.LuaCloseHandler = script.Add;
        mWorld.Frames(1);

        alert.noButton!.GetComponent<Button>()!.Click();
        // This second answer comes before a frame has passed. Just NO is reported, so the first
        // close already shuts out further answers, even while the object may still await
        // destruction.
        alert.OnClickYes();
        mWorld.Frames(1);

        // The shell handler takes precedence: with both set, the script handler stays silent.
        Assert.Equal([Alert.NO], shell);
        Assert.Empty(script);
        Assert.True(alert.SceneObject.IsDestroyed);
        Assert.Equal(0, Alert.Count);
    }

    [Fact]
    public void The_script_form_shows_both_buttons_without_the_extra_box_and_reports_to_the_script()
    {
        var script = new List<uint>();
        var alert = Alert.LuaShow("m", "t", null, script.Add)!;
        mWorld.Frames(1);

        Assert.True(alert.yesButton!.ActiveSelf && alert.noButton!.ActiveSelf);
        // One box means the script form behaves as if NONMODAL were set, although both buttons
        // show.
        Assert.Single(alert.SceneObject.GetComponents<BoxCollider>());
        alert.OnClickYes();
        Assert.Equal([Alert.YES], script);
    }

    [Fact]
    public void Alerts_shown_before_any_started_share_a_depth_and_later_ones_stack_above()
    {
        // The depth is taken from the number of alerts already started. Neither of these has
        // started when the other is shown, so both get DepthConfig.Alert.
        var first = Alert.Show("1", "t")!;
        var second = Alert.Show("2", "t")!;
        mWorld.Frames(1);
        var third = Alert.Show("3", "t")!;

        int Depth(Alert a) => a.SceneObject.GetComponent<Panel>()!.Depth;
        Assert.Equal(DepthConfig.Alert, Depth(first));
        Assert.Equal(DepthConfig.Alert, Depth(second));
        // Two alerts had started when the third was shown, hence the base plus 2. The third has
        // not had its frame yet, so Count is still 2 below.
        Assert.Equal(DepthConfig.Alert + 2, Depth(third));
        Assert.Equal(2, Alert.Count);
        // Closing lowers Count from 2 to 1 at once, with no frame in between.
        first.OnClickYes();
        Assert.Equal(1, Alert.Count);
    }

    [Fact]
    public void An_alert_destroyed_with_its_scene_gives_its_depth_back()
    {
        var alert = Alert.Show("m", "t")!;
        mWorld.Frames(1);
        // This bypasses the close path and its handlers, so the count has to be released by the
        // destruction itself.
        SceneObject.Destroy(alert.SceneObject);
        mWorld.Frames(1);
        Assert.Equal(0, Alert.Count);
    }

    [Fact]
    public void Without_the_template_nothing_is_shown()
    {
        var record = Shell.Resources.AssetManager.Instace.dicABName;
        // The matching keys are copied with ToList first, so the record is not changed while it is
        // being enumerated.
        foreach (var key in record.Keys.Where(k => k.EndsWith("Alert.prefab", StringComparison.Ordinal)).ToList()) record.Remove(key);
        Assert.Null(Alert.Show("m", "t"));
        Assert.DoesNotContain(mWorld.Root!.Transform.Children, c => c.SceneObject.Name == "Alert");
    }
}

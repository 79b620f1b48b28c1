/*
 * Checks that SpineAnimationClipper cuts skeletons to the view of a soft-clipped panel, even when
 * they draw in a panel of their own. Build makes the scene: a list panel, an item near its right
 * edge, and a skeleton in a separate layer below that item. ExecuteClip collects the active
 * skeletons under a target, works out the clip area from the clipper's panel and stores it as a
 * property on each one. The next frame applies that property, so tests on drawn vertices step a
 * frame after the call.
 */
using System.Numerics;
using ScriptBinding;
using Shell.Ui;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Tests.Animation;

/// <summary>Skeletons under a soft-clipped scroll panel cut to its view wherever they are drawn.</summary>
public sealed class SpineAnimationClipperTests : IDisposable
{
    private readonly AnimationWorld mWorld = new(withScripts: true);

    public void Dispose() => mWorld.Dispose();

    /// <summary>A scroll panel at (100, 0) showing x -100..100, y -50..50 of its space, with a list item holding a skeleton in its own panel.</summary>
    private (Panel List, SpineAnimationClipper Clipper, SkeletonAnimation Spine) Build(PanelClipping clipping = PanelClipping.SoftClip)
    {
        var list = mWorld.Panel("List", 1);
        list.Transform.LocalPosition = new Vector3(100, 0, 0);
        var panel = list.GetComponent<Panel>()!;
        panel.Clipping = clipping;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        panel.ClipSoftness = new Vector2(10, 10);
        var item = UiFactory.AddChild(list.Transform, "Item");
        item.Transform.LocalPosition = new Vector3(95, 0, 0);
        // the skeleton draws in a panel of its own above the list, as skeletons over list items do
        var layer = mWorld.Panel("SpineLayer", 5, item.Transform);
        var spine = mWorld.Skeleton(layer.Transform);
        return (panel, list.AddComponent<SpineAnimationClipper>(), spine);
    }

    [Fact]
    public void The_clip_area_is_the_panels_final_clip_region_in_world_space()
    {
        var (panel, clipper, _) = Build();
        // Raising the clip by 20 turns the view's y range from -50..50 into -30..70, while x stays
        // 0..200 in the root's space. The area holds the minimum corner in X and Y and the maximum
        // in Z and W. The softness of 10 does not shrink it.
        panel.ClipOffset = new Vector2(0, 20);
        var area = clipper.CalcClipArea();
        var bottomLeft = mWorld.Root.Transform.TransformPoint(new Vector3(0, -30, 0));
        var topRight = mWorld.Root.Transform.TransformPoint(new Vector3(200, 70, 0));
        Assert.Equal(bottomLeft.X, area.X, 5);
        Assert.Equal(bottomLeft.Y, area.Y, 5);
        Assert.Equal(topRight.X, area.Z, 5);
        Assert.Equal(topRight.Y, area.W, 5);
    }

    [Fact]
    public void Each_skeleton_under_the_target_is_cut_to_the_clip_area_even_in_its_own_panel()
    {
        var (_, clipper, spine) = Build();
        mWorld.Frames();
        // the body (20 wide) reaches layout x 205 from the item at 195: past the view's right edge at 200
        var before = mWorld.Device.LastFrameGeometry.SelectMany(d => d.Vertices).Max(v => v.Position.X);
        // Device x counts from the left edge of the 1334 wide screen, so layout x 200 lies at 667
        // + 200 = 867.
        Assert.True(before > 667 + 200);
        clipper.ExecuteClip(clipper.Transform, false);
        Assert.True(clipper.inited);
        Assert.Equal([spine], clipper._skeletonAry);
        Assert.True(spine.Properties.TryGetVector(SkeletonAnimation.ClipProperty, out var clip));
        Assert.Equal(clipper._clipArea, clip);
        mWorld.Frames();
        var after = mWorld.Device.LastFrameGeometry.SelectMany(d => d.Vertices).Max(v => v.Position.X);
        Assert.Equal(667f + 200f, after, 2);
    }

    [Fact]
    public void The_clip_area_is_kept_until_a_run_asks_for_it_again()
    {
        var (panel, clipper, spine) = Build();
        clipper.ExecuteClip(clipper.Transform, false);
        var first = clipper._clipArea;
        panel.ClipOffset = new Vector2(-30, 0);
        // Passing false reuses the stored area even though the panel has moved by -30. Only true
        // computes it again and hands the new one to the skeletons.
        clipper.ExecuteClip(clipper.Transform, false);
        Assert.Equal(first, clipper._clipArea);
        clipper.ExecuteClip(clipper.Transform, true);
        Assert.NotEqual(first, clipper._clipArea);
        spine.Properties.TryGetVector(SkeletonAnimation.ClipProperty, out var clip);
        Assert.Equal(clipper.CalcClipArea(), clip);
    }

    [Fact]
    public void Without_skeletons_nothing_is_set_up_and_inactive_ones_are_skipped()
    {
        var (_, clipper, spine) = Build();
        // The only skeleton is inactive, so the search finds none. The clipper then stays
        // uninitialised, although a fresh area was asked for.
        spine.SceneObject.SetActive(false);
        clipper.ExecuteClip(clipper.Transform, true);
        Assert.False(clipper.inited);
        Assert.Empty(clipper._skeletonAry);
        Assert.False(spine.Properties.TryGetVector(SkeletonAnimation.ClipProperty, out _));
    }

    /// <summary>
    /// Plain rectangle clipping is refused just like no clipping. The same exception is checked
    /// twice: thrown directly in C#, and as a failed pcall whose error text contains the message.
    /// </summary>
    [Theory]
    [InlineData(PanelClipping.Rectangle, "Don't need to clip")]
    [InlineData(PanelClipping.None, "Don't need to clip")]
    public void A_panel_without_soft_clipping_is_an_error_the_script_sees(PanelClipping clipping, string message)
    {
        var (_, clipper, _) = Build(clipping);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => clipper.ExecuteClip(clipper.Transform, true)).Message);
        using var run = (LuaFunction)mWorld.Lua.DoString("return function(c) return pcall(function() c:ExecuteClip(c.Transform, true) end) end")[0]!;
        var results = run.Call(clipper);
        Assert.Equal(false, results[0]);
        Assert.Contains(message, (string)results[1]!);
    }

    [Fact]
    public void A_clipper_without_a_panel_is_an_error()
    {
        var obj = UiFactory.AddChild(mWorld.Root.Transform, "NoPanel");
        // A skeleton is placed under the object so that the run has something to clip and the
        // missing panel is what stops it.
        mWorld.Skeleton(obj.Transform);
        var clipper = obj.AddComponent<SpineAnimationClipper>();
        var e = Assert.Throws<InvalidOperationException>(() => clipper.ExecuteClip(obj.Transform, false));
        Assert.Equal(SpineAnimationClipper.NoPanelError, e.Message);
        Assert.Throws<InvalidOperationException>(() => clipper.CalcClipArea());
    }
}

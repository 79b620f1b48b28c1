/*
 * Covers small UI behaviours one by one in a headless world stepped by frames. The timed tests
 * start a wait, then use Frames or RunUntil and check what has happened by then, allowing for the
 * length of a frame. Where a component reads its fields on activation, its object is kept inactive
 * until they are filled in. The scroll tests build a list under the UI root and check its clip
 * range, bounds and drag state.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>The delayed call, the activation helpers, the scroll aids and the self-disabling base behaviour.</summary>
public sealed class SmallBehaviourTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    private SceneObject Child(string name) => UiFactory.AddChild(mWorld.Root!.Transform, name);

    /// <summary>
    /// Even a delay of zero does not call back from within Begin; the callback waits for the next
    /// frame. The component then disables itself, which keeps it from firing again.
    /// </summary>
    [Fact]
    public void A_delayed_call_of_zero_fires_at_the_next_frame_once()
    {
        var calls = 0;
        var call = UIDelayCall.Begin(Child("A"), 0f, () => calls++);
        Assert.Equal(0, calls);
        mWorld.Frames(1);
        Assert.Equal(1, calls);
        Assert.False(call.Enabled);
        mWorld.Frames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_begin_replaces_the_callback_and_restarts_the_wait()
    {
        var obj = Child("A");
        var fired = new List<string>();
        var first = UIDelayCall.Begin(obj, 1f, () => fired.Add("first"));
        // The first wait is stopped at about 0.8 s of its 1 s. Had the second Begin kept the old
        // clock, the callback would come after about 0.2 s instead of a full second.
        mWorld.Frames((int)(0.8f / Step));
        var second = UIDelayCall.Begin(obj, 1f, () => fired.Add("second"));
        Assert.Same(first, second);

        var took = mWorld.RunUntil(() => fired.Count > 0, 3f);
        Assert.Equal(["second"], fired);
        Assert.InRange(took, 0.98f, 1.03f);
        Assert.Equal(0f, second.currentTime);
    }

    [Fact]
    public void A_cancelled_delayed_call_never_fires()
    {
        var calls = 0;
        var call = UIDelayCall.Begin(Child("A"), 0.2f, () => calls++);
        call.Cancel();
        // One second of frames, well past the 0.2 s delay.
        mWorld.Frames(60);
        Assert.Equal(0, calls);
        Assert.Null(call.onFinished);
    }

    [Fact]
    public void Delayed_activation_uses_each_delay_and_none_for_missing_entries()
    {
        var holder = Child("Holder");
        // The holder stays inactive until both arrays are set, because activation starts the
        // delays.
        holder.SetActive(false);
        var objects = new[] { Child("A"), Child("B"), Child("C") };
        foreach (var o in objects) o.SetActive(false);
        var delayed = holder.AddComponent<UIDelayActiveObjects>();
        // There is one delay for three objects: A waits 0.5 s, while B and C have no entry and
        // count as zero.
        delayed.delayTimes = [0.5f];
        delayed.objects = objects;
        holder.SetActive(true);

        mWorld.Frames(1);
        Assert.Equal([false, true, true], objects.Select(o => o.ActiveSelf));
        var took = mWorld.RunUntil(() => objects[0].ActiveSelf, 2f);
        // One frame has already passed before the measurement, so about 0.48 s of the 0.5 s
        // remain.
        Assert.InRange(took, 0.45f, 0.52f);
    }

    [Fact]
    public void Activating_objects_skips_destroyed_ones()
    {
        var alive = Child("Alive");
        var gone = Child("Gone");
        alive.SetActive(false);
        SceneObject.DestroyImmediate(gone);
        var active = Child("Holder").AddComponent<UIActiveObjects>();
        // The list mixes a live object, a destroyed one and a null. The call must get through it
        // without an exception.
        active.objects = [alive, gone, null];
        active.ActiveObject();
        Assert.True(alive.ActiveSelf);
    }

    [Fact]
    public void A_disable_behaviour_switches_itself_off_at_start()
    {
        var b = Child("A").AddComponent<DisableBehaviour>();
        Assert.True(b.Enabled);
        mWorld.Frames(1);
        Assert.False(b.Enabled);
    }

    /// <summary>
    /// The clip region is given as centre and size. Half of 600 × 300 is 300 × 150 units, and at 2
    /// / 750 each that makes 0.8 × 0.4. Moving the object by 75 shifts both sides by 0.2, and a
    /// clip centre of -150 lowers top and bottom by 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, -0.8f, 0.4f, 0.8f, -0.4f)]
    [InlineData(75f, 0f, 0f, 0f, -0.6f, 0.4f, 1.0f, -0.4f)]
    [InlineData(0f, 0f, 0f, -150f, -0.8f, 0f, 0.8f, -0.8f)]
    // a list under the UI root, where a layout unit is 2 / 750 world units
    public void The_clip_range_is_the_clip_rectangle_in_world_units(float x, float y, float cx, float cy, float left, float top, float right, float bottom)
    {
        var obj = Child("List");
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var sv = obj.AddComponent<ScrollView>();
        sv.Panel.Clipping = PanelClipping.SoftClip;
        sv.Panel.BaseClipRegion = new Vector4(cx, cy, 600, 300);
        var range = obj.AddComponent<ScrollViewClipRange>();
        range.sv = sv;
        mWorld.Frames(1);

        Assert.Equal(left, range.leftTop.X, 0.001f);
        Assert.Equal(top, range.leftTop.Y, 0.001f);
        Assert.Equal(right, range.rightBottom.X, 0.001f);
        Assert.Equal(bottom, range.rightBottom.Y, 0.001f);
        // The shader global carries the rectangle in the order left, top, right, bottom.
        var published = ShaderGlobals.GetVector(ScrollViewClipRange.ShaderVector);
        Assert.Equal(new Vector4(range.leftTop, range.rightBottom.X, range.rightBottom.Y), published);
    }

    [Fact]
    public void A_bound_scroll_view_measures_only_its_chosen_widget()
    {
        var obj = Child("List");
        var sv = obj.AddComponent<UIBoundScrollView>();
        var content = UiFactory.AddWidget<Sprite>(obj.Transform, "Area", 200, 900, 1, new Vector2(0, -300));
        // Both extra sprites lie far outside the content. Neither the child of the chosen widget
        // nor its sibling may widen the bounds.
        UiFactory.AddWidget<Sprite>(content.Transform, "Far", 100, 100, 2, new Vector2(0, -2000));
        UiFactory.AddWidget<Sprite>(obj.Transform, "Other", 1000, 100, 1, new Vector2(0, 800));
        sv.content = content.Transform;

        var b = sv.Bounds;
        Assert.Equal(200f, b.Size.X, 0.01f);
        Assert.Equal(900f, b.Size.Y, 0.01f);
        Assert.Equal(-300f, b.Center.Y, 0.01f);

        content.Height = 500;
        // The bounds are cached, so a change in the content's size shows only after
        // InvalidateBounds.
        Assert.Equal(900f, sv.Bounds.Size.Y, 0.01f);
        sv.InvalidateBounds();
        Assert.Equal(500f, sv.Bounds.Size.Y, 0.01f);
    }

    [Fact]
    public void Dragging_a_child_scrolls_the_nearest_scroll_view_above_it()
    {
        var list = Child("List");
        var sv = list.AddComponent<ScrollView>();
        sv.Panel.Clipping = PanelClipping.SoftClip;
        sv.Panel.BaseClipRegion = new Vector4(0, 0, 400, 300);
        sv.RestrictWithinPanel = false;
        var item = UiFactory.AddWidget<Sprite>(list.Transform, "Item", 300, 1200, 1);
        var drag = item.SceneObject.AddComponent<UIHomeDragScrollView>();
        mWorld.Frames(1);
        // No scroll view was assigned; the drag component found the one on its parent when it
        // started.
        Assert.Same(sv, drag.scrollView);

        IPointerEvents events = drag;
        // A drag runs from press to release: the press comes before the movement, and the release
        // clears IsDragging.
        events.OnPress(true);
        events.OnDrag(new Vector2(0, 40));
        Assert.True(sv.IsDragging);
        Assert.NotEqual(0f, sv.Panel.ClipOffset.Y);
        events.OnPress(false);
        Assert.False(sv.IsDragging);
    }

    [Fact]
    public void A_draggable_panel_reference_alone_becomes_the_scroll_view()
    {
        var list = Child("List");
        var sv = list.AddComponent<ScrollView>();
        // This object hangs under the root and not under the list, so a search through its parents
        // could not find the scroll view. Only the draggablePanel reference leads to it.
        var item = Child("Loose");
        item.SetActive(false);
        var drag = item.AddComponent<UIHomeDragScrollView>();
        drag.draggablePanel = sv;
        // Activation moves the reference to scrollView and clears draggablePanel, without a frame
        // being run.
        item.SetActive(true);
        Assert.Same(sv, drag.scrollView);
        Assert.Null(drag.draggablePanel);
    }
}

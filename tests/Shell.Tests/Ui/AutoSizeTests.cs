/*
 * Covers three helpers that follow the measured bounds of a base transform: UIAutoSize and
 * UIResetSize size a widget, and UIResetPosition moves an object. Content builds a base of known
 * size, and each test then asks for an update and reads the result. UIAutoSize can be asked
 * through Resize or resizeNow and can wake a UILayoutBox above it, which lays out in the late hook
 * of the next frame. The two reset helpers act just when called.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>Sizing a widget to measured content, asking the layout above to follow, and the manual size and position helpers.</summary>
public sealed class AutoSizeTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    private Transform Root => mWorld.Root!.Transform;

    /// <summary>An object with a content box of <paramref name="width"/> × <paramref name="height"/> under it (two widgets side by side or stacked).</summary>
    private Transform Content(string name, int width, int height, Vector2 at = default)
    {
        var content = UiFactory.AddChild(Root, name).Transform;
        content.LocalPosition = new Vector3(at, 3f);
        // Each half is height / 2 tall and centred height / 4 from the origin. For 300 they cover
        // 0..150 and -150..0, so the measured box is exactly width × height, centred on the
        // content's position.
        UiFactory.AddWidget<Widget>(content, "Top", width, height / 2, 0, new Vector2(0, height / 4f));
        UiFactory.AddWidget<Widget>(content, "Bottom", width / 2, height / 2, 0, new Vector2(0, -height / 4f));
        return content;
    }

    [Theory]
    [InlineData(UIAutoSize.Direction.vertical, 10.9f, 100, 310)]
    [InlineData(UIAutoSize.Direction.vertical, -500f, 100, 0)]
    [InlineData(UIAutoSize.Direction.Horizontal, 0.99f, 120, 300)]
    [InlineData(UIAutoSize.Direction.Horizontal, -20.5f, 99, 300)]
    public void A_resize_truncates_the_measured_size_plus_the_gap(UIAutoSize.Direction style, float gap, int width, int height)
    {
        var bg = UiFactory.AddWidget<Sprite>(Root, "Bg", 1, 1, 0);
        var auto = bg.SceneObject.AddComponent<UIAutoSize>();
        auto.baseTransform = Content("Content", 120, 300);
        auto.style = style;
        auto.gap = gap;
        // The side that the style does not drive is preset to its expected value, so the asserts
        // also show that Resize leaves it alone.
        if (style == UIAutoSize.Direction.vertical) bg.Width = width;
        else bg.Height = height;
        // 300 + 10.9 = 310.9 becomes 310 and 120 - 20.5 = 99.5 becomes 99: the fraction is cut,
        // not rounded. 300 - 500 is negative and ends at 0.
        auto.Resize();

        Assert.Equal(width, bg.Width);
        Assert.Equal(height, bg.Height);
    }

    [Fact]
    public void Without_a_widget_or_a_base_nothing_is_resized()
    {
        var plain = UiFactory.AddChild(Root, "Plain").AddComponent<UIAutoSize>();
        plain.baseTransform = Content("Content", 50, 50);
        plain.Resize();

        var bg = UiFactory.AddWidget<Sprite>(Root, "Bg", 7, 9, 0);
        var unbased = bg.SceneObject.AddComponent<UIAutoSize>();
        unbased.Resize();
        Assert.Equal((7, 9), (bg.Width, bg.Height));

        var gone = Content("Gone", 50, 50);
        unbased.baseTransform = gone;
        // Destroyed at once rather than at the end of the frame, so Resize meets a base that is
        // set but already dead.
        SceneObject.DestroyImmediate(gone.SceneObject);
        unbased.Resize();
        Assert.Equal((7, 9), (bg.Width, bg.Height));
    }

    [Fact]
    public void An_auto_size_without_a_layout_box_above_drops_auto_layout_and_keeps_its_request()
    {
        var bg = UiFactory.AddWidget<Sprite>(Root, "Bg", 10, 10, 0);
        var auto = bg.SceneObject.AddComponent<UIAutoSize>();
        auto.baseTransform = Content("Content", 60, 200);
        auto.autoLayout = true;
        mWorld.Frames(1);
        Assert.False(auto.Enabled);

        // Setting resizeNow measures and resizes immediately, before any frame. With no layout box
        // above, autoLayout ends up off and the component stays asleep, but the request remains
        // pending.
        auto.resizeNow = true;
        Assert.Equal(200, bg.Height);
        Assert.False(auto.autoLayout);
        Assert.False(auto.Enabled);

        // the request still pending is served by the next late hook the auto-size gets
        auto.baseTransform!.GetChild(0).SceneObject.GetComponent<Widget>()!.Height = 300;
        // Top now covers -100..200 around its centre at 50 and encloses Bottom, so the content
        // measures 300. Enabling is what gives the component its late hook.
        auto.Enabled = true;
        mWorld.Frames(1);
        Assert.Equal(300, bg.Height);
        Assert.False(auto.Enabled);

        auto.baseTransform!.GetChild(0).SceneObject.GetComponent<Widget>()!.Height = 400;
        auto.Enabled = true;
        mWorld.Frames(1);
        // The content now measures 400, but the request was used up by the previous frame, so
        // waking the component again changes nothing.
        Assert.Equal(300, bg.Height);
    }

    [Fact]
    public void An_auto_size_with_auto_layout_asks_the_box_above_to_lay_out_in_the_late_hook()
    {
        var box = UiFactory.AddChild(Root, "Box").AddComponent<UILayoutBox>();
        var first = UiFactory.AddWidget<Sprite>(box.Transform, "First", 100, 40, 0);
        // With the pivot at the top the sprite grows downwards, so its height is the distance to
        // the next item.
        first.Pivot = Pivot.Top;
        var auto = first.SceneObject.AddComponent<UIAutoSize>();
        auto.baseTransform = Content("Text", 80, 90);
        auto.autoLayout = true;
        var second = UiFactory.AddChild(box.Transform, "Second").Transform;
        mWorld.Frames(1);
        Assert.False(box.Enabled);

        auto.resizeNow = true;
        Assert.Equal(90, first.Height);
        Assert.True(box.Enabled);
        // The sprite is resized at once but the box is merely woken; its items move when the frame
        // runs.
        Assert.Equal(0f, second.LocalPosition.Y);
        mWorld.Frames(1);
        // Second lands directly below First, 90 units down, and the box goes back to sleep.
        Assert.Equal(-90f, second.LocalPosition.Y, 0.01f);
        Assert.False(box.Enabled);
        Assert.True(auto.autoLayout);
    }

    [Fact]
    public void A_pending_resize_runs_once_in_the_late_hook_and_then_the_auto_size_sleeps()
    {
        var bg = UiFactory.AddWidget<Sprite>(Root, "Bg", 10, 10, 0);
        var auto = bg.SceneObject.AddComponent<UIAutoSize>();
        auto.baseTransform = Content("Content", 60, 200);
        mWorld.Frames(1);
        // No request was made, so the frame just puts the component to sleep and the height stays
        // 10. Assigning false to resizeNow neither wakes it nor resizes.
        Assert.Equal(10, bg.Height);
        Assert.False(auto.Enabled);
        auto.resizeNow = false;
        Assert.False(auto.Enabled);
        Assert.Equal(10, bg.Height);
    }

    [Theory]
    [InlineData(UIResetSize.Style.vertical, 5.5f, 40, 105)]
    [InlineData(UIResetSize.Style.Horizontal, 5.5f, 85, 7)]
    public void A_reset_size_follows_its_base_only_when_called(UIResetSize.Style style, float gap, int width, int height)
    {
        var bg = UiFactory.AddWidget<Sprite>(Root, "Bg", 40, 7, 0);
        var reset = bg.SceneObject.AddComponent<UIResetSize>();
        reset.baseTransform = Content("Content", 80, 100);
        reset.style = style;
        reset.gap = gap;
        mWorld.Frames(2);
        // Two frames pass without effect, so the base is not followed automatically. UpdateSize
        // then cuts 100 + 5.5 to 105, or 80 + 5.5 to 85, and leaves the other side alone.
        Assert.Equal((40, 7), (bg.Width, bg.Height));

        reset.UpdateSize();
        Assert.Equal((width, height), (bg.Width, bg.Height));
    }

    [Theory]
    [InlineData(UIResetPosition.Style.vertical, 12f, 33f, 50f - 100f - 12f)]
    [InlineData(UIResetPosition.Style.Horizontal, 12f, -200f + 80f + 12f, 44f)]
    public void A_reset_position_goes_after_its_base_only_when_called(UIResetPosition.Style style, float gap, float x, float y)
    {
        var baseContent = Content("Base", 80, 100, new Vector2(-200f, 50f));
        var follower = UiFactory.AddChild(Root, "Follower");
        follower.Transform.LocalPosition = new Vector3(33f, 44f, 9f);
        var reset = follower.AddComponent<UIResetPosition>();
        reset.baseTransform = baseContent;
        reset.style = style;
        reset.gap = gap;
        mWorld.Frames(1);
        Assert.False(reset.Enabled);
        Assert.Equal(new Vector3(33f, 44f, 9f), follower.Transform.LocalPosition);

        // Vertical gives y = 50 - 100 - 12 = -62 and horizontal x = -200 + 80 + 12 = -108. The
        // full size counts from the base's position, not from its edge, which for this centred
        // content lies at y 0. The other coordinate and Z are kept.
        reset.UpdatePosition();
        Assert.Equal(x, follower.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(y, follower.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(9f, follower.Transform.LocalPosition.Z);
    }
}

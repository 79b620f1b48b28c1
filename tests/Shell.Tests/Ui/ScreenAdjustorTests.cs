/*
 * Checks how the adjustor components rescale or resize UI objects when the screen has another
 * shape than the design. A test typically calls Screen to set the window size and its measurement,
 * adds an adjustor to an object under the UI root, sets fields such as aspect or forceFull, and
 * runs one frame. The adjustor starts in that frame and applies its factor, so the fields must be
 * set before it. The camera adjustor differs: it acts as soon as its object becomes active. The
 * resulting scale or size is then compared with the expected numbers.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>Backgrounds, screens and cameras fitted to measured screens of other shapes than the 1334 × 750 design.</summary>
public sealed class ScreenAdjustorTests : IDisposable
{
    /// <summary>
    /// The expected factors are written with about four decimals, so comparisons must allow for the
    /// digits cut off.
    /// </summary>
    private const float Near = 0.001f;
    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Sets the world's window size and the shared measurement together, so that both describe the
    /// same screen. It has to run before an adjustor starts, because the factor is worked out then.
    /// </summary>
    private void Screen(int width, int height)
    {
        mWorld.World.Screen.SetSize(width, height);
        ScreenMeasure.Apply(width, height);
    }

    /// <summary>
    /// Gives the three axes the same start scale, so that AssertScale can check the result against
    /// a single number.
    /// </summary>
    private SceneObject Child(string name, float scale = 1f)
    {
        var obj = UiFactory.AddChild(mWorld.Root!.Transform, name);
        obj.Transform.LocalScale = new Vector3(scale, scale, scale);
        return obj;
    }

    private static void AssertScale(float expected, SceneObject obj)
    {
        var s = obj.Transform.LocalScale;
        Assert.Equal(expected, s.X, Near);
        Assert.Equal(expected, s.Y, Near);
        Assert.Equal(expected, s.Z, Near);
    }

    /// <summary>
    /// The factor is the screen aspect over the design aspect, plus 0.005. For 2340 × 1080 that is
    /// 2.1667 / 1.7787 = 1.2181, so 1.2231. For 1024 × 768 the same sum gives only 0.7546, so a
    /// forced object takes the inverse ratio instead: 1.7787 / 1.3333 + 0.005 = 1.3390.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, false, 1.2231f)]  // wider than 16:9: covered by width
    [InlineData(2340, 1080, true, 1.2231f)]
    [InlineData(1024, 768, false, 1f)]        // narrower: left alone unless forced
    [InlineData(1024, 768, true, 1.3390f)]    // by width it would shrink, so by height
    [InlineData(1334, 750, false, 1.005f)]    // the design itself is a hair wider than 16:9
    [InlineData(1920, 1080, false, 1f)]       // exactly 16:9 is not wider
    public void A_full_adjustor_covers_wide_screens_and_forced_ones(int width, int height, bool forceFull, float factor)
    {
        Screen(width, height);
        // A start scale of 2 shows that the factor multiplies the scale the object already has
        // instead of replacing it.
        var obj = Child("Bg", 2f);
        obj.AddComponent<UIFullAdjustor>().forceFull = forceFull;
        mWorld.Frames(1);
        AssertScale(2f * factor, obj);
    }

    /// <summary>
    /// A non-zero aspect is both the threshold and the divisor: 1.3333 / 1.777778 + 0.005 = 0.7550,
    /// and 2.1667 / 2.5 + 0.005 = 0.8717. With 0 there is no threshold and the design aspect
    /// divides: 1.3333 / 1.7787 + 0.005 = 0.7546.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1.777778f, 1f)]   // the default aspect leaves 16:9 and wider alone
    [InlineData(1334, 750, 1.777778f, 1f)]
    [InlineData(1024, 768, 1.777778f, 0.7550f)]
    [InlineData(1024, 768, 0f, 0.7546f)]      // 0: always, against the design aspect
    [InlineData(2340, 1080, 0f, 1.2231f)]
    [InlineData(2340, 1080, 2.5f, 0.8717f)]
    public void A_full_width_adjustor_scales_screens_narrower_than_its_aspect(int width, int height, float aspect, float factor)
    {
        Screen(width, height);
        var obj = Child("Bg");
        obj.AddComponent<UIFullWidthAdjustor>().aspect = aspect;
        mWorld.Frames(1);
        AssertScale(factor, obj);
    }

    /// <summary>
    /// With aspect 0 the factor is the design aspect over the screen aspect, plus 0.005: 1.7787 /
    /// 2.1667 + 0.005 = 0.8259. With 2.5 the expected value is height over width divided by the
    /// aspect: 1080 / 2340 / 2.5 + 0.005 = 0.1896. An aspect of 2 leaves the scale alone, as the
    /// screen's 2.1667 is already wider.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0f, 1.3390f)]
    [InlineData(2340, 1080, 0f, 0.8259f)]
    [InlineData(2340, 1080, 2f, 1f)]
    [InlineData(2340, 1080, 2.5f, 0.1896f)]
    public void A_full_height_adjustor_scales_by_height_over_width(int width, int height, float aspect, float factor)
    {
        Screen(width, height);
        var obj = Child("Bg");
        obj.AddComponent<UIFullHeightAdjustor>().aspect = aspect;
        mWorld.Frames(1);
        AssertScale(factor, obj);
    }

    /// <summary>
    /// The larger of the two aspects is divided by the smaller, so the factor never drops below 1
    /// here: 2.1667 / 1.7787 = 1.2181 and 1.7787 / 1.3333 = 1.3340. No 0.005 is added, which is why
    /// the design size gives exactly 1.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1.2181f)]
    [InlineData(1024, 768, 1.3340f)]
    [InlineData(1334, 750, 1f)]
    public void A_design_adjustor_scales_by_the_distance_from_the_design_aspect(int width, int height, float factor)
    {
        Screen(width, height);
        var obj = Child("Bg");
        obj.AddComponent<UIFullDesignAdjustor>();
        mWorld.Frames(1);
        AssertScale(factor, obj);
    }

    /// <summary>
    /// The sprite's own aspect takes the place of the design aspect. A 400 × 200 sprite has aspect
    /// 2, so the factors are 2.1667 / 2 = 1.0833 and 2 / 1.3333 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 400, 200, 1.0833f)]
    [InlineData(1024, 768, 400, 200, 1.5f)]
    [InlineData(1024, 768, 0, 200, 1f)]   // an empty sprite leaves the scale alone
    [InlineData(1024, 768, 400, 0, 1f)]
    public void A_sprite_adjustor_scales_by_the_distance_from_the_sprite_aspect(int width, int height, int spriteWidth, int spriteHeight, float factor)
    {
        Screen(width, height);
        var sprite = UiFactory.AddWidget<Sprite>(mWorld.Root!.Transform, "Bg", 10, 10, 0);
        sprite.Width = spriteWidth;
        sprite.Height = spriteHeight;
        sprite.SceneObject.AddComponent<UIFullSpriteAdjustor>();
        // An object without a sprite has no aspect to compare with and must keep its scale.
        var bare = Child("Bare");
        bare.AddComponent<UIFullSpriteAdjustor>();
        mWorld.Frames(1);
        AssertScale(factor, sprite.SceneObject);
        AssertScale(1f, bare);
    }

    /// <summary>
    /// ReStart applies the factor again on top of the current scale and does not go back to the
    /// first one, so repeated calls compound.
    /// </summary>
    [Fact]
    public void A_restart_multiplies_the_scale_the_object_has_then()
    {
        Screen(2340, 1080);
        var obj = Child("Bg");
        var full = obj.AddComponent<UIFullAdjustor>();
        var width = obj.AddComponent<UIFullWidthAdjustor>();
        width.aspect = 0f;
        var height = obj.AddComponent<UIFullHeightAdjustor>();
        mWorld.Frames(1);
        // The three adjustors share one object and their factors multiply, so the order in which
        // they start does not matter: 1.2231 × 1.2231 × 0.8259 is about 1.2355.
        var once = 1.2231f * 1.2231f * 0.8259f;
        AssertScale(once, obj);

        full.ReStart();
        AssertScale(once * 1.2231f, obj);
        height.ReStart();
        width.ReStart();
        AssertScale(once * once, obj);
        // Further frames must not apply a factor again; only ReStart does.
        mWorld.Frames(5);
        AssertScale(once * once, obj);
    }

    [Theory]
    [InlineData(1024, 768, 1.3340f)]
    [InlineData(1334, 750, 1f)]
    [InlineData(2340, 1080, 1f)]
    public void A_camera_adjustor_widens_the_view_of_narrow_screens_when_it_wakes(int width, int height, float size)
    {
        Screen(width, height);
        var obj = Child("Camera");
        // The object stays inactive while its components are added, so the size can be seen before
        // and after waking. No frame is run: activation alone changes it.
        obj.SetActive(false);
        var camera = obj.AddComponent<UiCamera>();
        obj.AddComponent<UICameraAdjustor>();
        Assert.Equal(1f, camera.OrthographicSize);
        obj.SetActive(true);
        Assert.Equal(size, camera.OrthographicSize, Near);
        // a camera adjustor alone has nothing to change
        Child("Lone").AddComponent<UICameraAdjustor>();
        Assert.Empty(mWorld.Errors);
    }

    /// <summary>
    /// Unlike ReStart, a refit must not compound. The background is checked against its start scale
    /// of 2 after each change of size, and the last step returns to the factor of the design size.
    /// </summary>
    [Fact]
    public void A_resized_window_refits_the_camera_and_a_forced_background_to_its_new_shape()
    {
        Screen(1334, 750);
        var camObj = Child("Camera");
        var camera = camObj.AddComponent<UiCamera>();
        camObj.AddComponent<UICameraAdjustor>();
        var bg = Child("Bg", 2f);
        bg.AddComponent<UIFullAdjustor>().forceFull = true;
        mWorld.Frames(1);
        // (width, height, camera size, background factor)
        foreach (var (w, h, size, factor) in new[]
                 {
                     (1000, 750, 1.3340f, 1.3390f), (2560, 1080, 1f, 1.3377f), (1334, 600, 1f, 1.2552f), (1334, 750, 1f, 1.005f),
                 })
        {
            // Only the window size changes here; FollowScreen has to notice it, measure again and
            // refit, and it returns true when it did.
            mWorld.World.Screen.SetSize(w, h);
            // as the boot behaviour follows the window each frame
            Assert.True(ScreenRefit.FollowScreen(mWorld.World));
            mWorld.Frames(1);
            Assert.Equal(size, camera.OrthographicSize, Near);
            AssertScale(2f * factor, bg);
        }
    }

    /// <summary>
    /// The measured screen keeps the design height of 750 and takes its width from the aspect: 2340
    /// × 750 / 1080 = 1625 and 1024 × 750 / 768 = 1000.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1625, 750)]
    [InlineData(1024, 768, 1000, 750)]
    public void A_full_screen_adjustor_sizes_widget_and_collider_to_the_measured_screen(int width, int height, int realWidth, int realHeight)
    {
        Screen(width, height);
        var blocker = UiFactory.AddWidget<Widget>(mWorld.Root!.Transform, "Blocker", 10, 10, 0);
        var collider = UiFactory.AddCollider(blocker.SceneObject);
        var adjustor = blocker.SceneObject.AddComponent<UIFullScreenAdjustor>();
        var bare = Child("Bare").AddComponent<UIFullScreenAdjustor>();
        mWorld.Frames(1);

        Assert.Equal((realWidth, realHeight), (blocker.Width, blocker.Height));
        Assert.Equal(new Vector3(realWidth, realHeight, 0f), collider.Size);
        // The adjustor switches itself off once it has done its work, and also when there is no
        // widget or collider to size.
        Assert.False(adjustor.Enabled);
        Assert.False(bare.Enabled);
    }

    [Fact]
    public void A_size_adjustor_adds_its_offsets_to_the_measured_screen_and_moves_the_object()
    {
        Screen(2340, 1080);
        var panel = UiFactory.AddWidget<Sprite>(mWorld.Root!.Transform, "Panel", 10, 10, 0, new Vector2(300, 300));
        var adjustor = panel.SceneObject.AddComponent<UISizeAdjustor>();
        adjustor.sizeOffset = new Vector3(-100.7f, 20.9f, 0f);
        adjustor.positionOffset = new Vector3(0f, -60f, 2f);
        mWorld.Frames(1);

        // The offset is added first and the sum then cut to a whole number: 1625 - 100.7 = 1524.3
        // gives 1524, and 750 + 20.9 = 770.9 gives 770.
        Assert.Equal((1524, 770), (panel.Width, panel.Height));
        // The panel was created at (300, 300), so the position offset replaces the position and is
        // not added to it.
        Assert.Equal(new Vector3(0f, -60f, 2f), panel.Transform.LocalPosition);
        Assert.False(adjustor.Enabled);
    }
}

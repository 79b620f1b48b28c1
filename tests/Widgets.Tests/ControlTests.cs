/*
 * Exercises the text input, progress bar, slider, event listener and button on a live TestUi,
 * which each test creates and disposes. The usual path is to build a sprite, add a collider where
 * the pointer must hit it, add the control, run ui.Frames so that it starts, and then act. Keys,
 * characters and scrolling are queued on ui.World.Input and reach the control when the next frames
 * run. Values set from code, such as ProgressBar.Value or Button.IsEnabled, show their effect
 * without another frame.
 */
using Engine.Input;

namespace Widgets.Tests;

public class ControlTests
{
    /// <summary>
    /// The label starts empty, so the prompt seen later must come from DefaultText. A limit of 0
    /// means no limit. The settings are made before the frames that start the input.
    /// </summary>
    private static TextInput Input(TestUi ui, InputType type = InputType.Standard, InputValidation validation = InputValidation.None, int limit = 0)
    {
        var bg = ui.Sprite(ui.Root.Transform, "Input", 300, 50, 0);
        UiFactory.AddCollider(bg.SceneObject);
        var label = UiFactory.AddLabel(bg.Transform, "Label", "", 20, 1);
        var input = bg.SceneObject.AddComponent<TextInput>();
        input.Label = label;
        input.DefaultText = "请输入账号";
        input.InputType = type;
        input.Validation = validation;
        input.CharacterLimit = limit;
        ui.Frames();
        return input;
    }

    /// <summary>
    /// Characters go to the world's input and not to a given field, so it is the selection that
    /// decides who receives them.
    /// </summary>
    private static void Type(TestUi ui, string text)
    {
        foreach (var c in text) ui.World.Input.AddTyped(c);
        ui.Frames();
    }

    [Fact]
    public void Text_input_takes_typing_only_while_selected_and_masks_passwords()
    {
        using var ui = new TestUi();
        var input = Input(ui, InputType.Password);
        Assert.Equal("请输入账号", input.Label!.Text);
        Type(ui, "ignored");
        Assert.Equal("", input.Value);

        ui.Click(Vector2.Zero);
        Assert.True(input.IsSelected);
        Type(ui, "abc1");
        Assert.Equal("abc1", input.Value);
        // Checks just the start of the text while the field is selected; once it is deselected
        // below, the mask is compared whole.
        Assert.StartsWith("****", input.Label.Text);
        Assert.DoesNotContain("abc", input.Label.Text);

        // The key is released after one run of frames, so a single character goes: "abc1" becomes
        // "abc".
        ui.World.Input.SetKey(Key.Backspace, true);
        ui.Frames();
        ui.World.Input.SetKey(Key.Backspace, false);
        Assert.Equal("abc", input.Value);

        var submitted = 0;
        input.Submitted += _ => submitted++;
        ui.World.Input.SetKey(Key.Enter, true);
        ui.Frames();
        ui.World.Input.SetKey(Key.Enter, false);
        Assert.Equal(1, submitted);
        Assert.False(input.IsSelected);
        Assert.Equal("***", input.Label.Text);

        // a press elsewhere deselects
        ui.Click(Vector2.Zero);
        Assert.True(input.IsSelected);
        // The field is 300 by 50 around the origin, so this point lies outside it.
        ui.Click(new Vector2(400, 300));
        Assert.False(input.IsSelected);
    }

    /// <summary>
    /// Rejected characters are dropped one by one and typing goes on after them. Integer accepts a
    /// minus sign in front but not later, so "-12a3-" becomes "-123".
    /// </summary>
    [Theory]
    [InlineData(InputValidation.None, 0, "a b-1中", "a b-1中")]
    [InlineData(InputValidation.Alphanumeric, 0, "ab_c 12!", "abc12")]
    [InlineData(InputValidation.Integer, 0, "-12a3-", "-123")]
    [InlineData(InputValidation.None, 4, "abcdef", "abcd")]
    public void Text_input_validates_and_limits(InputValidation validation, int limit, string typed, string expected)
    {
        using var ui = new TestUi();
        var input = Input(ui, validation: validation, limit: limit);
        input.IsSelected = true;
        Type(ui, typed);
        Assert.Equal(expected, input.Value);
    }

    [Fact]
    public void Progress_bar_fills_its_foreground_and_places_the_thumb()
    {
        using var ui = new TestUi();
        var bg = ui.Sprite(ui.Root.Transform, "Bar", 200, 20, 0);
        // With a left pivot at −100 the foreground grows rightwards from the bar's left edge. At
        // 0.25 it is 200 × 0.25 = 50 wide, and the thumb stands at its end, −100 + 50 = −50.
        var fg = ui.Sprite(bg.Transform, "Fg", 200, 20, 1, new Vector2(-100, 0));
        fg.Pivot = Pivot.Left;
        var thumb = UiFactory.AddChild(bg.Transform, "Thumb");
        var bar = bg.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fg;
        bar.Background = bg;
        bar.Thumb = thumb.Transform;
        var values = new List<float>();
        bar.Changed += b => values.Add(b.Value);
        ui.Frames();
        bar.Value = 0.25f;
        Assert.Equal(50, fg.Width);
        Assert.Equal(-50f, thumb.Transform.LocalPosition.X, 3);
        // Repeating a value raises no Changed, and 7 is clamped to 1, so the handler hears two
        // values.
        bar.Value = 0.25f;
        bar.Value = 7f;
        Assert.Equal([0.25f, 1f], values);
        Assert.Equal(200, fg.Width);

        // Five steps give the stops 0, 0.25, 0.5, 0.75 and 1, and 0.3 snaps to the nearest.
        bar.NumberOfSteps = 5;
        bar.Value = 0.3f;
        Assert.Equal(0.25f, bar.Value);

        var filled = ui.Sprite(ui.Root.Transform, "Filled", 100, 10, 0);
        filled.Type = SpriteType.Filled;
        var second = filled.SceneObject.AddComponent<ProgressBar>();
        second.Foreground = filled;
        second.FillDirection = FillDirection.BottomToTop;
        second.Value = 0.4f;
        // A Filled sprite is driven by its FillAmount and keeps its width.
        Assert.Equal(0.4f, filled.FillAmount);
        Assert.Equal(100, filled.Width);
    }

    [Fact]
    public void Slider_follows_the_pointer()
    {
        using var ui = new TestUi();
        var bg = ui.Sprite(ui.Root.Transform, "Slider", 200, 20, 0);
        var fg = ui.Sprite(bg.Transform, "Fg", 200, 20, 1, new Vector2(-100, 0));
        fg.Pivot = Pivot.Left;
        UiFactory.AddCollider(bg.SceneObject);
        var slider = bg.SceneObject.AddComponent<Slider>();
        slider.Foreground = fg;
        slider.Background = bg;
        ui.Frames();
        // The value is the pointer's distance from the left edge over the width: (50 + 100) / 200
        // = 0.75, and later (−60 + 100) / 200 = 0.2.
        ui.Click(new Vector2(50, 0));
        Assert.Equal(0.75f, slider.Value, 2);
        ui.Drag(new Vector2(50, 0), new Vector2(-60, 0));
        Assert.Equal(0.2f, slider.Value, 2);
        Assert.Equal(40, fg.Width);
    }

    [Fact]
    public void Event_listener_gets_hover_scroll_and_select()
    {
        using var ui = new TestUi();
        var s = ui.Sprite(ui.Root.Transform, "Target", 100, 100, 0);
        UiFactory.AddCollider(s.SceneObject);
        var events = new List<string>();
        var l = EventListener.Get(s.SceneObject);
        // Get returns the listener already on the object, so handlers set through one call are
        // there for the next.
        Assert.Same(l, EventListener.Get(s.SceneObject));
        l.OnHover = (_, over) => events.Add(over ? "enter" : "leave");
        l.OnScroll = (_, d) => events.Add($"scroll {d}");
        l.OnSelect = (_, on) => events.Add(on ? "select" : "deselect");
        ui.Frames();
        ui.MoveTo(Vector2.Zero);
        ui.World.Input.AddScroll(-1f);
        ui.Frames();
        ui.Click(Vector2.Zero);
        // Moving away ends the hover but not the selection; deselect comes with the click
        // elsewhere.
        ui.MoveTo(new Vector2(300, 300));
        ui.Click(new Vector2(300, 300));
        Assert.Equal(["enter", "scroll -1", "select", "leave", "deselect"], events);
    }

    [Fact]
    public void Button_looks_follow_hover_press_and_disable()
    {
        using var ui = new TestUi();
        var s = UiFactory.AddSprite(ui.Root.Transform, "B", TestUi.Skin, DefaultSkin.ButtonGold, 200, 60, 0);
        UiFactory.AddCollider(s.SceneObject);
        var b = s.SceneObject.AddComponent<Button>();
        b.PressedSprite = DefaultSkin.ButtonBlue;
        b.DisabledSprite = DefaultSkin.ButtonGrey;
        ui.Frames();
        ui.MoveTo(Vector2.Zero);
        Assert.Equal(ButtonState.Hover, b.State);
        Assert.Equal(b.HoverColor, s.Color);
        ui.Press(Vector2.Zero);
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.Equal(DefaultSkin.ButtonBlue, s.SpriteName);
        // The pointer is still over the button, so it returns to Hover, not to its normal state.
        ui.Release();
        Assert.Equal(ButtonState.Hover, b.State);
        Assert.Equal(DefaultSkin.ButtonGold, s.SpriteName);
        // Disabling also switches the collider off, which keeps the pointer from hitting the
        // button.
        b.IsEnabled = false;
        Assert.Equal(DefaultSkin.ButtonGrey, s.SpriteName);
        Assert.False(s.SceneObject.GetComponent<BoxCollider>()!.Enabled);
    }
}

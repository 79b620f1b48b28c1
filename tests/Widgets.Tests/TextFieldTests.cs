/*
 * Drives text fields the way a keyboard and mouse would and checks value, caret, selection and
 * focus. Field builds a working input with background, collider and label; Type and Tap queue
 * input events and then run the frames that consume them. A field takes keys only while selected,
 * so tests set IsSelected before typing. Assertions follow the frames, since queuing input alone
 * changes nothing in the field.
 */
using Engine.Input;

namespace Widgets.Tests;

/// <summary>Desktop editing in text fields: caret, selection, clipboard, repeat, focus order, Enter and the limit.</summary>
public class TextFieldTests
{
    private static TextInput Field(TestUi ui, string name, float y, int limit = 0, InputType type = InputType.Standard)
    {
        var bg = ui.Sprite(ui.Root.Transform, name, 400, 50, 0, new Vector2(0, y));
        // The collider lets pointer presses reach the field; the caret test depends on it.
        UiFactory.AddCollider(bg.SceneObject);
        // The background spans x -200..200, so a label with its left pivot at -190 leaves a margin
        // of 10 where a press is still on the field but before the text.
        var label = UiFactory.AddLabel(bg.Transform, "Label", "", 20, 2, new Vector2(-190, 0));
        label.Pivot = Pivot.Left;
        var input = bg.SceneObject.AddComponent<TextInput>();
        input.Label = label;
        input.CharacterLimit = limit;
        input.InputType = type;
        // Runs one frame with the finished setup, so the field has been through an update before a
        // test uses it.
        ui.Frames();
        return input;
    }

    private static void Type(TestUi ui, string text)
    {
        // Sends UTF-16 units, so an emoji arrives as two calls, both within the same frame.
        foreach (var c in text) ui.World.Input.AddTyped(c);
        ui.Frames();
    }

    /// <summary>Taps a key, with modifiers held around it; "S-Left" is Shift+Left, "C-a" Ctrl+A.</summary>
    private static void Tap(TestUi ui, string chord)
    {
        var input = ui.World.Input;
        var parts = chord.Split('-');
        // The last part is the key and the parts before it are modifiers. Ignoring case lets "C-a"
        // find Key.A; an unknown modifier letter throws, so a typing slip in a test does not pass
        // unnoticed.
        var key = Enum.Parse<Key>(parts[^1], ignoreCase: true);
        var mods = parts[..^1].Select(m => m switch { "S" => Key.LeftShift, "C" => Key.LeftControl, "A" => Key.LeftAlt, _ => throw new ArgumentException(m) }).ToList();
        foreach (var m in mods) input.SetKey(m, true);
        input.SetKey(key, true);
        input.SetKey(key, false);
        foreach (var m in mods) input.SetKey(m, false);
        // One frame for each key change queued above: "S-Left" makes four changes and gets four
        // frames, a plain key two.
        ui.Frames(mods.Count * 2 + 2);
    }

    /// <summary>
    /// In the first row the caret goes from 5 to 3 and Backspace takes the second "l", leaving it
    /// at 2. In "S-Home Right Delete", Right collapses the selection to its right end, where Delete
    /// has nothing to remove. The emoji fills two UTF-16 units, yet one Left or Backspace passes or
    /// removes it whole: in "ab😀c" the caret goes 5, 4, 2.
    /// </summary>
    [Theory]
    [InlineData("hello", "Left Left Backspace", "helo", 2)]
    [InlineData("hello", "Home Delete", "ello", 0)]
    [InlineData("hello", "Home Right X", "hXello", 2)]
    [InlineData("hello", "S-Left S-Left Backspace", "hel", 3)]
    [InlineData("hello", "Home S-End X", "X", 1)]
    [InlineData("hello", "C-a Y", "Y", 1)]
    [InlineData("hello", "S-Home Right Delete", "hello", 5)]
    [InlineData("ab😀c", "Left Left Backspace", "a😀c", 1)]
    [InlineData("ab😀c", "Left Backspace", "abc", 2)]
    [InlineData("hello", "End Delete Right Z", "helloZ", 6)]
    public void Caret_and_selection_edit_where_the_keys_say(string start, string steps, string expected, int caret)
    {
        using var ui = new TestUi();
        var field = Field(ui, "F", 0);
        field.IsSelected = true;
        Type(ui, start);
        foreach (var step in steps.Split(' '))
        {
            // A step of one character is typed as text, anything longer is a key or chord.
            if (step.Length == 1) Type(ui, step);
            else Tap(ui, step);
        }
        Assert.Equal(expected, field.Value);
        Assert.Equal(caret, field.Caret);
    }

    [Fact]
    public void Held_editing_keys_repeat()
    {
        using var ui = new TestUi();
        var field = Field(ui, "F", 0);
        field.IsSelected = true;
        Type(ui, "abcdef");
        var input = ui.World.Input;
        input.SetKey(Key.Backspace, true);
        ui.Frames();
        for (var i = 0; i < 3; i++)
        {
            // One press and three repeats without a release between them remove four characters,
            // so "abcdef" becomes "ab".
            input.RepeatKey(Key.Backspace);
            ui.Frames();
        }
        input.SetKey(Key.Backspace, false);
        ui.Frames(3);
        Assert.Equal("ab", field.Value);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_system_clipboard_but_a_password_is_never_copied()
    {
        using var ui = new TestUi();
        var clipboard = "";
        // Both directions use a local variable, so the test can read and set the clipboard without
        // touching the machine's own.
        ui.World.Services.Clipboard = t => clipboard = t;
        ui.World.Services.ClipboardReader = () => clipboard;
        var account = Field(ui, "Account", 100);
        var password = Field(ui, "Password", 0, type: InputType.Password);

        account.IsSelected = true;
        Type(ui, "player01");
        Tap(ui, "C-a");
        Tap(ui, "C-c");
        Assert.Equal("player01", clipboard);
        // Selects everything backwards, then End drops that selection with the caret last, so that
        // two Shift+Left steps select just "01" for the cut.
        Tap(ui, "S-Home");
        Tap(ui, "End");
        Tap(ui, "S-Left");
        Tap(ui, "S-Left");
        Tap(ui, "C-x");
        Assert.Equal("01", clipboard);
        Assert.Equal("player", account.Value);

        // The tab character must not get into the single-line value, though the clipboard itself
        // keeps it.
        clipboard = "pasted\ttext";
        Tap(ui, "Home");
        Tap(ui, "C-v");
        Assert.Equal("pastedtextplayer", account.Value);

        password.IsSelected = true;
        Type(ui, "secret");
        Tap(ui, "C-a");
        Tap(ui, "C-c");
        Tap(ui, "C-x");
        // Neither copy nor cut may touch the clipboard, and the refused cut must leave the
        // password in place too.
        Assert.Equal("pasted\ttext", clipboard);
        Assert.Equal("secret", password.Value);
    }

    [Fact]
    public void Tab_walks_the_screens_fields_in_reading_order_and_Enter_clicks_the_main_action()
    {
        using var ui = new TestUi();
        var first = Field(ui, "First", 100);
        // Created before the second on purpose: Tab has to follow the position on screen, from top
        // to bottom, and not the order of creation.
        var third = Field(ui, "Third", -100);
        var second = Field(ui, "Second", 0);
        var button = ui.Sprite(ui.Root.Transform, "Go", 100, 40, 0, new Vector2(0, -200)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += _ => clicks++;
        third.SubmitTarget = button.SceneObject;

        first.IsSelected = true;
        Tap(ui, "Tab");
        Assert.True(second.IsSelected);
        Assert.False(first.IsSelected);
        Tap(ui, "Tab");
        Assert.True(third.IsSelected);
        // Tab wraps from the last field to the first, and Shift+Tab wraps back.
        Tap(ui, "Tab");
        Assert.True(first.IsSelected);
        Tap(ui, "S-Tab");
        Assert.True(third.IsSelected);

        // Alt+Enter belongs to the window (fullscreen), not to the field
        Tap(ui, "A-Enter");
        Assert.Equal(0, clicks);
        Tap(ui, "Enter");
        Assert.Equal(1, clicks);
        // Submitting also takes the focus from the field.
        Assert.False(third.IsSelected);
    }

    [Fact]
    public void A_limited_field_shows_its_count_and_warns_when_input_is_cut()
    {
        using var ui = new TestUi();
        var field = Field(ui, "Name", 0, limit: 8);
        var counter = UiFactory.AddLabel(ui.Root.Transform, "Count", "", 16, 3, new Vector2(220, 0));
        var normal = counter.Color;
        field.LimitLabel = counter;
        ui.Frames();
        Assert.Equal("0/8", counter.Text);
        field.IsSelected = true;
        Type(ui, "abcdef");
        Assert.Equal("6/8", counter.Text);
        Assert.Equal(normal, counter.Color);
        // Six characters and four more make ten; the last two are cut at the limit of 8, which
        // sets off the warning colour.
        Type(ui, "ghij");
        Assert.Equal("abcdefgh", field.Value);
        Assert.Equal("8/8", counter.Text);
        Assert.NotEqual(normal, counter.Color);
        // 90 frames of 1/60 s are 1.5 s, by which time the warning must have ended.
        ui.Frames(90);
        Assert.Equal(normal, counter.Color);
    }

    [Fact]
    public void A_press_puts_the_caret_under_the_pointer_and_a_drag_selects()
    {
        using var ui = new TestUi();
        var field = Field(ui, "F", 0);
        field.IsSelected = true;
        Type(ui, "abcdefgh");
        // the label starts at x = -190: a press left of the text puts the caret first, far right of it last
        ui.Click(new Vector2(-195, 0));
        Assert.Equal(0, field.Caret);
        // x = 180 is still on the background but past the eight letters, so the caret goes to the
        // end and not to a letter.
        ui.Click(new Vector2(180, 0));
        Assert.Equal(8, field.Caret);
        // The drag starts before the text and ends after it, so it must select the whole value.
        ui.Drag(new Vector2(-195, 0), new Vector2(180, 0));
        Assert.Equal("abcdefgh", field.SelectedText);
        // typed text replaces the selection
        Type(ui, "z");
        Assert.Equal("z", field.Value);
    }
}

/*
 * Checks the tweens that count numbers in a label or fill a progress bar. Begin reads the start
 * value, puts the tween on the target's object, or reuses the one there, and returns it; it
 * returns null when there is nothing to do. Frames then move the value until the time is up, when
 * the exact target is shown, the callback runs and the tween disables itself. Record relies on
 * that last step to collect the values shown along the way, and the tests check their order, range
 * and end.
 */
using System.Globalization;
using Engine.Scene;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>Numbers counting up and down in labels and bars filling through wraps, on frames of a headless world.</summary>
public sealed class ValueTweenTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    private Label Label(string text) => UiFactory.AddLabel(mWorld.Root!.Transform, "Count", text, 24, 1);

    /// <summary>Runs frames until the behaviour switches off, recording what <paramref name="read"/> shows after each; fails after 5 s.</summary>
    private List<T> Record<T>(Behaviour tween, Func<T> read, float step = Step)
    {
        var seen = new List<T>();
        // RunUntil asks the condition once before any frame has run. That first answer is skipped
        // so that the start value is not recorded; after it, reading before the Enabled check
        // makes the final value the last entry.
        var before = true;
        mWorld.RunUntil(() =>
        {
            if (!before) seen.Add(read());
            before = false;
            return !tween.Enabled;
        }, 5f, step);
        return seen;
    }

    /// <summary>How often the bar jumped back across its whole length: empty after full when going up, full after empty going down.</summary>
    private static int Turns(List<float> values, bool up) =>
        values.Zip(values.Skip(1)).Count(p => (up ? p.First - p.Second : p.Second - p.First) > 0.5f);

    /// <summary>
    /// Replace throws on an empty search string, hence the length check. NumberStyles.None accepts
    /// digits only, so a sign, separator or leftover space fails the test.
    /// </summary>
    private static long Number(string shown, string text) =>
        long.Parse(text.Length == 0 ? shown : shown.Replace(text, ""), NumberStyles.None, CultureInfo.InvariantCulture);

    [Fact]
    public void A_count_to_the_value_shown_does_nothing()
    {
        var label = Label("100");
        var calls = 0;
        Assert.Null(UITweenNumber.Begin(label, 100, 1f, "", false, () => calls++));
        // Here the start is passed in and equals the target, so the 100 in the label plays no
        // part.
        Assert.Null(UITweenNumber.Begin(label, 7, 7, 1f, "", false, () => calls++));
        Assert.Null(UITweenNumber.Begin(label, 100, "N0", 1f, "", false, () => calls++));
        mWorld.Frames(5);
        Assert.Equal(0, calls);
        // Begin refuses before adding a component, so the label's object stays as it was.
        Assert.Null(label.SceneObject.GetComponent<UITweenNumber>());
        Assert.Equal("100", label.Text);
    }

    [Theory]
    [InlineData(true, "+", "+150")]
    [InlineData(false, "+", "150+")]
    [InlineData(true, "金币 ", "金币 150")]
    [InlineData(false, "", "150")]
    public void A_count_climbs_steadily_and_ends_exactly_on_the_target(bool isFore, string text, string final)
    {
        var label = Label("50");
        var calls = 0;
        var tween = UITweenNumber.Begin(label, 150, 1f, text, isFore, () => calls++)!;
        var start = mWorld.World.Time.Time;
        var shown = Record(tween, () => label.Text);

        Assert.Equal(final, shown[^1]);
        Assert.Equal(1, calls);
        Assert.InRange(mWorld.World.Time.Time - start, 0.99f, 1.04f);
        Assert.All(shown, s => Assert.True(isFore ? s.StartsWith(text) : s.EndsWith(text), s));
        var numbers = shown.Select(s => Number(s, text)).ToList();
        Assert.All(numbers, n => Assert.InRange(n, 50, 150));
        // Equality with the sorted list means that the count never steps back; repeated numbers
        // are allowed.
        Assert.Equal(numbers.Order(), numbers);
        // 100 units in about 60 frames are some 1.7 a frame, so nearly each frame shows a new
        // number.
        Assert.True(numbers.Distinct().Count() > 50);
        mWorld.Frames(10);
        Assert.Equal(1, calls);
        Assert.Equal(final, label.Text);
    }

    [Theory]
    [InlineData(true, "+100")]
    [InlineData(false, "100+")]
    public void A_count_of_no_time_shows_the_target_at_the_next_frame(bool isFore, string final)
    {
        var label = Label("40");
        var calls = 0;
        var tween = UITweenNumber.Begin(label, 100, 0f, "+", isFore, () => calls++)!;
        // Begin leaves the label alone even when the duration is zero; the target appears with the
        // next frame.
        Assert.Equal("40", label.Text);
        mWorld.Frames(1);
        Assert.Equal(final, label.Text);
        Assert.Equal(1, calls);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void A_count_down_falls_to_the_target()
    {
        var label = Label("150");
        var tween = UITweenNumber.Begin(label, -20, 0.5f, "", false, null)!;
        // The delta is target minus start: -20 - 150 = -170.
        Assert.Equal(-170f, tween.deltaValue);
        // int.Parse is used here and not Number, because the count ends below zero and needs the
        // sign.
        var numbers = Record(tween, () => int.Parse(label.Text, CultureInfo.InvariantCulture));
        Assert.Equal(-20, numbers[^1]);
        Assert.Equal(numbers.OrderDescending(), numbers);
    }

    [Theory]
    // label text, start read plainly, start read from its digits
    [InlineData("1234", 1234, 1234)]
    [InlineData("007", 7, 7)]
    [InlineData("1,234", 0, 1234)]
    [InlineData("Lv.12", 0, 12)]
    [InlineData("-5", 0, 5)]
    [InlineData("", 0, 0)]
    [InlineData("满级", 0, 0)]
    [InlineData("[ff0000]88[-]", 0, 88)]
    [InlineData("１２", 0, 0)]   // only 0-9 are digits
    public void The_start_value_is_read_from_the_label(string text, int plain, int digits)
    {
        // The target 99999 differs from the start values listed, so Begin does not return null.
        var plainTween = UITweenNumber.Begin(Label(text), 99999, 1f, "", false, null)!;
        Assert.Equal(plain, plainTween.from);
        // The overload with a format reads the digits out of the label even when the format is
        // empty. So "1,234" gives 1234 where the plain reading gives 0, and "-5" loses its sign.
        var digitTween = UITweenNumber.Begin(Label(text), 99999, "", 1f, "", false, null)!;
        Assert.Equal(digits, digitTween.from);
        var longTween = UITweenLongNumber.Begin(Label(text), 99999L, "", 1f, "", false, null)!;
        Assert.Equal(digits, longTween.from);
    }

    /// <summary>
    /// Text that is not a number counts as 0, but a number too large for the type throws from Begin
    /// instead of being replaced. Eleven digits exceed int yet fit in long, and twenty nines exceed
    /// long as well.
    /// </summary>
    [Fact]
    public void A_start_value_out_of_range_fails_the_call_that_reads_it()
    {
        Assert.Throws<OverflowException>(() => UITweenNumber.Begin(Label("99999999999"), 5, 1f, "", false, null));
        Assert.Throws<OverflowException>(() => UITweenNumber.Begin(Label("99,999,999,999"), 5, "N0", 1f, "", false, null));
        Assert.Equal(99999999999L, UITweenLongNumber.Begin(Label("99999999999"), 5, 1f, "", false, null)!.from);
        Assert.Throws<OverflowException>(() => UITweenLongNumber.Begin(Label("99999999999999999999"), 5, 1f, "", false, null));
    }

    [Theory]
    [InlineData("N0", "1,234,567", @"^\d{1,3}(,\d{3})*$")]
    [InlineData("#,##0", "1,234,567", @"^\d{1,3}(,\d{3})*$")]
    [InlineData("D9", "001234567", @"^\d{9}$")]
    [InlineData("Q", "1234567", @"^\d+$")]            // not a pattern: plain digits
    [InlineData("N999999999999", "1234567", @"^\d+$")]
    public void A_format_shapes_every_number_shown(string format, string final, string shape)
    {
        var label = Label("1,000");
        // The target is shown through the format at the end, and so is each number on the way. An
        // unusable format falls back to plain digits without raising an error in the world.
        var tween = UITweenNumber.Begin(label, 1234567, format, 0.25f, "", true, null)!;
        Assert.Equal(1000, tween.from);
        var shown = Record(tween, () => label.Text);
        Assert.Equal(final, shown[^1]);
        Assert.All(shown, s => Assert.Matches(shape, s));
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void A_format_is_kept_by_the_next_begin_without_one()
    {
        var label = Label("1");
        UITweenNumber.Begin(label, 5000, "N0", 0f, "", false, null);
        mWorld.Frames(1);
        Assert.Equal("5,000", label.Text);
        // The format stays on the component, which this Begin reuses. The start of 2000 is passed
        // in, so the "5,000" in the label is not read.
        UITweenNumber.Begin(label, 2000, 9000, 0f, "", false, null);
        mWorld.Frames(1);
        Assert.Equal("9,000", label.Text);
        Assert.Equal("9,000", label.SceneObject.GetComponent<UITweenNumber>()!.GetStringFormat(9000));
    }

    [Fact]
    public void A_new_begin_restarts_from_the_value_shown_and_drops_the_old_callback()
    {
        var label = Label("0");
        var fired = new List<string>();
        var first = UITweenNumber.Begin(label, 1000, 1f, "", false, () => fired.Add("first"))!;
        mWorld.Frames(30);
        var shownThen = int.Parse(label.Text, CultureInfo.InvariantCulture);
        // Thirty frames are half of the one second, so the count stands near 500.
        Assert.InRange(shownThen, 400, 600);

        var second = UITweenNumber.Begin(label, 200, 1f, "", false, () => fired.Add("second"))!;
        Assert.Same(first, second);
        // The new start is the whole number on display, so the label does not jump when the count
        // turns round.
        Assert.Equal(shownThen, second.from);
        Assert.Equal(0f, second.currentTime);
        mWorld.RunUntil(() => fired.Count > 0, 3f);
        // Another 1.5 s pass, so a callback left over from the first Begin would have shown up by
        // now.
        mWorld.Frames(90);
        Assert.Equal(["second"], fired);
        Assert.Equal("200", label.Text);
    }

    [Fact]
    public void A_destroyed_label_leaves_the_count_idle_and_silent()
    {
        var label = Label("0");
        var calls = 0;
        var tween = UITweenNumber.Begin(label, 10, 0.1f, "", false, () => calls++)!;
        mWorld.Frames(2);
        // The label component alone is destroyed, and the tween lives on. The 30 frames go well
        // past its 0.1 s, yet it neither finishes nor calls back.
        SceneObject.DestroyImmediate(label);
        mWorld.Frames(30);
        Assert.True(tween.Enabled);
        Assert.Equal(0, calls);
        Assert.Empty(mWorld.Errors);
    }

    /// <summary>
    /// A null label makes Begin return null in each of these forms; none of them throws.
    /// </summary>
    [Fact]
    public void A_count_without_a_label_is_refused()
    {
        Assert.Null(UITweenNumber.Begin(null, 10, 1f, "", false, null));
        Assert.Null(UITweenLongNumber.LuaBegin(null, 10, 1f, "", false, null));
        Assert.Null(UITweenNumber.Begin(null, 10, "N0", 1f, "", false, null));
    }

    [Fact]
    public void A_long_count_ends_exactly_on_a_target_beyond_single_precision()
    {
        var label = Label("0");
        var calls = 0;
        // Near ten billion, neighbouring float values lie 1024 apart, so arithmetic in float could
        // not land on a number ending in 007.
        var tween = UITweenLongNumber.LuaBegin(label, 10_000_000_007L, 0.5f, " XP", false, () => calls++)!;
        var numbers = Record(tween, () => Number(label.Text, " XP"));
        Assert.Equal(10_000_000_007L, numbers[^1]);
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(1, calls);
        Assert.Equal("10000000007", tween.GetStringFormat(10_000_000_007L));

        // The label now reads "10000000007 XP". The overload with a format picks out the digits,
        // so the count goes on from there, on the same tween.
        UITweenLongNumber.Begin(label, 20_000_000_000L, "N0", 0f, "", false, null);
        Assert.Equal(10_000_000_007L, tween.from);
        mWorld.Frames(1);
        Assert.Equal("20,000,000,000", label.Text);
    }

    [Fact]
    public void A_bar_wraps_through_its_turns_and_ends_exactly_on_the_target()
    {
        var bar = UiFactory.AddChild(mWorld.Root!.Transform, "Bar").AddComponent<ProgressBar>();
        bar.Value = 0.5f;
        var calls = 0;
        var tween = UITweenBar.Begin(bar, 0.3f, 1f, 2, () => calls++)!;
        // The way is target minus start plus one length per turn: 0.3 - 0.5 + 2 = 1.8. The bar
        // goes from 0.5 to full, once from empty to full, and then from empty to 0.3.
        Assert.Equal(1.8f, tween.deltaValue, 0.0001f);
        var start = mWorld.World.Time.Time;
        var values = Record(tween, () => bar.Value);

        Assert.Equal(0.3f, values[^1]);
        Assert.Equal(1, calls);
        Assert.InRange(mWorld.World.Time.Time - start, 0.99f, 1.04f);
        Assert.Equal(2, Turns(values, up: true));
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
    }

    /// <summary>
    /// The target is held to 0 to 1 and the turns to 0 to 10. With 0.9 and 25 turns asked, the way
    /// is 0.9 - 0.5 + 10 = 10.4 lengths.
    /// </summary>
    [Theory]
    // to, count asked, the target and the turns taken
    [InlineData(1.7f, 0, 1f, 0)]
    [InlineData(-3f, 0, 0f, 0)]
    [InlineData(0.9f, 25, 0.9f, 10)]
    [InlineData(0.9f, -4, 0.9f, 0)]
    public void A_bar_target_and_turns_are_clamped(float to, int count, float target, int turns)
    {
        var bar = UiFactory.AddChild(mWorld.Root!.Transform, "Bar").AddComponent<ProgressBar>();
        bar.Value = 0.5f;
        var tween = UITweenBar.Begin(bar, to, 1f, count, null)!;
        Assert.Equal(target, tween.to);
        Assert.Equal(turns, tween.count);
        Assert.Equal(target - 0.5f + turns, tween.deltaValue, 0.0001f);
        var values = Record(tween, () => bar.Value);
        Assert.Equal(target, values[^1]);
        // The direction follows from the start at 0.5: a target of 0 empties the bar, the others
        // fill it.
        Assert.Equal(turns, Turns(values, up: target >= 0.5f));
    }

    /// <summary>
    /// The frame lengths and times vary because each combination rounds its running sum
    /// differently.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 1f / 50f, 1f)]
    [InlineData(0.1f, 1f, 1f / 24f, 2f)]
    [InlineData(0.5f, 1f, Step, 1f)]
    [InlineData(0.1f, 0f, 1f / 144f, 1f)]
    [InlineData(0.1f, 0f, 1f / 30f, 1.5f)]
    [InlineData(0.75f, 0f, Step, 1f)]
    // rounding in the running sum passes the full (or empty) mark just before the time is up in some of these: no
    // turn was asked for, so the bar must not flash empty (or full) on its way to the end
    public void A_bar_without_turns_moves_one_way_only(float from, float to, float step, float time)
    {
        var bar = UiFactory.AddChild(mWorld.Root!.Transform, "Bar").AddComponent<ProgressBar>();
        bar.Value = from;
        var tween = UITweenBar.Begin(bar, to, time, 0, null)!;
        var values = Record(tween, () => bar.Value, step);
        Assert.Equal(to, values[^1]);
        // One wrapped frame is enough to break the sorted order, so a single flash to the other
        // end would be caught.
        Assert.Equal(to > from ? values.Order() : values.OrderDescending(), values);
    }

    [Fact]
    public void A_bar_already_on_the_target_or_moved_in_no_time()
    {
        var bar = UiFactory.AddChild(mWorld.Root!.Transform, "Bar").AddComponent<ProgressBar>();
        bar.Value = 1f;
        // 1.5 is clamped to 1 before the comparison, so the bar is already there and Begin returns
        // null although three turns were asked for.
        Assert.Null(UITweenBar.Begin(bar, 1.5f, 1f, 3, null));
        Assert.Null(UITweenBar.Begin(null, 0.5f, 1f, 0, null));

        var calls = 0;
        // Without time there is nothing to turn through: the four turns are dropped and the bar is
        // on its target after one frame.
        var tween = UITweenBar.Begin(bar, 0.25f, 0f, 4, () => calls++)!;
        mWorld.Frames(1);
        Assert.Equal(0.25f, bar.Value);
        Assert.Equal(1, calls);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void A_destroyed_bar_leaves_the_tween_idle_and_silent()
    {
        var obj = UiFactory.AddChild(mWorld.Root!.Transform, "Bar");
        var bar = obj.AddComponent<ProgressBar>();
        bar.Value = 0f;
        var calls = 0;
        var tween = UITweenBar.Begin(bar, 1f, 0.2f, 0, () => calls++)!;
        mWorld.Frames(3);
        // Only the bar is destroyed, three frames into a tween of about twelve. Its object and the
        // tween remain, and the tween stays enabled without finishing, calling back or raising an
        // error.
        SceneObject.DestroyImmediate(bar);
        mWorld.Frames(30);
        Assert.True(tween.Enabled);
        Assert.Equal(0, calls);
        Assert.Empty(mWorld.Errors);
    }
}

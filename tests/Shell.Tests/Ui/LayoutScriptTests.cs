/*
 * Drives the layout and tween components from Lua scripts and checks the effect on the C# objects.
 * The constructor registers the shell's exports in a fresh Lua state; a test then builds widgets,
 * hands them over as globals, runs a script and, where the work happens in a frame hook, steps the
 * world before asserting. The tests also pin which members a script may read or write. Numbers
 * come back from Lua as doubles, so expected values are written as doubles even for integers and
 * enums.
 */
using Engine.Scene;
using ScriptBinding;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>Layout boxes, auto-sizes, the width adjustor and the value tweens as scripts reach them, in a real LuaJIT state.</summary>
public sealed class LayoutScriptTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly LuaState mLua = new();

    /// <summary>
    /// Must run before a script does, since the scripts name exported types such as UITweenNumber
    /// directly.
    /// </summary>
    public LayoutScriptTests() => Shell.ScriptExports.RegisterAll(mLua);

    public void Dispose()
    {
        // The Lua state goes first, while the scene objects its globals refer to still exist.
        mLua.Dispose();
        mWorld.Dispose();
    }

    private Transform Root => mWorld.Root!.Transform;

    [Fact]
    public void A_script_counts_a_label_and_hears_the_end()
    {
        var label = UiFactory.AddLabel(Root, "Gold", "1,200", 24, 1);
        var bar = UiFactory.AddChild(Root, "Exp").AddComponent<ProgressBar>();
        // The bar's current value becomes the tween's start, which the script reads back as
        // t.from.
        bar.Value = 0.5f;
        mLua.SetGlobal("label", label);
        mLua.SetGlobal("bar", bar);
        // The local t ends with this chunk, so its fields are copied into the global table counted
        // for the later DoString. Both callbacks append to ends, which records their order as well
        // as the fact that they ran.
        mLua.DoString("""
            ends = {}
            UITweenNumber.Begin(label, 3400, "N0", 0.5, "", false, function() ends[#ends + 1] = "number" end)
            local t = UITweenBar.Begin(bar, 0.25, 0.5, 1, function() ends[#ends + 1] = "bar" end)
            counted = { t.from, t.to, t.count }
            """);
        Assert.Equal(new object?[] { 0.5, 0.25, 1.0 }, ((LuaTable)mLua.DoString("return counted")[0]!).ToArray());

        mWorld.RunUntil(() => !label.SceneObject.GetComponent<UITweenNumber>()!.Enabled, 2f);
        // The wait above watches the number tween alone; two more frames let the bar tween reach
        // its end and report second.
        mWorld.Frames(2);
        Assert.Equal("3,400", label.Text);
        Assert.Equal(0.25f, bar.Value);
        Assert.Equal(new object?[] { "number", "bar" }, ((LuaTable)mLua.DoString("return ends")[0]!).ToArray());
    }

    /// <summary>
    /// The target of 4000000000 is above the int limit of 2147483647 but exact in a double, so it
    /// survives the trip through Lua. A duration of 0 puts the end value on the label within one
    /// frame, with the text in front because isFore is true.
    /// </summary>
    [Fact]
    public void A_script_counts_a_long_number_from_a_given_start_and_reads_its_fields()
    {
        var label = UiFactory.AddLabel(Root, "Power", "", 24, 1);
        mLua.SetGlobal("label", label);
        mLua.SetGlobal("shown", UiFactory.AddLabel(Root, "Shown", "4000000000", 24, 1));
        mLua.DoString("""
            t = UITweenLongNumber.Begin(label, 5, 4000000000, 0, "战力 ", true, nil)
            t2 = UITweenLongNumber.LuaBegin(shown, 4000000000, 0, "战力 ", true, nil)
            """);
        mWorld.Frames(1);
        Assert.Equal("战力 4000000000", label.Text);
        Assert.Equal(new object?[] { 5.0, 4e9, "战力 ", true, "" },
            mLua.DoString("return t.from, t.to, t.text, t.isFore, t.stringFormat"));
        // LuaBegin takes no start value and hands nothing back to the script, unlike Begin.
        Assert.Null(mLua.DoString("return t2")[0]);
        // the running state stays with the shell
        Assert.Null(mLua.DoString("return t.currentValue")[0]);
    }

    [Fact]
    public void A_script_asks_a_box_for_a_layout_and_reads_what_it_may()
    {
        var box = UiFactory.AddChild(Root, "Box").AddComponent<UILayoutBox>();
        UiFactory.AddWidget<Widget>(box.Transform, "A", 100, 60, 0).Pivot = Pivot.Top;
        var b = UiFactory.AddWidget<Widget>(box.Transform, "B", 100, 60, 0);
        b.Pivot = Pivot.Top;
        // Lets the box go to sleep first, so the layout below can come only from the script's
        // request.
        mWorld.Frames(1);
        mLua.SetGlobal("box", box);
        mLua.DoString("""
            done = 0
            box.gap = 15
            box.onFinished = function() done = done + 1 end
            box.layoutNow = true
            """);
        mWorld.Frames(1);
        // The second child sits below the first one's height and the gap: -(60 + 15) = -75.
        Assert.Equal(-75f, b.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(new object?[] { 1.0, 1.0, true, 15.0 }, mLua.DoString("return done, box.style, box.hideInactive, box.gap"));
        // The script gets the same list object that C# holds, not a copy.
        Assert.Same(box.children, mLua.DoString("return box.children")[0]);
        Assert.Equal(box.bounds, mLua.DoString("return box.bounds")[0]);

        // layoutNow can be written but not read, and bounds read but not written; the error has to
        // name the member.
        Assert.Contains("layoutNow", Assert.Throws<LuaScriptException>(() => mLua.DoString("return box.layoutNow")).Message);
        Assert.Contains("bounds", Assert.Throws<LuaScriptException>(() => mLua.DoString("box.bounds = nil")).Message);
        // A direct call finishes at once, so done reaches 2 without another frame.
        mLua.DoString("box:Layout()");
        Assert.Equal(new object?[] { 2.0 }, mLua.DoString("return done"));
    }

    [Fact]
    public void A_script_resizes_a_background_and_rescales_with_the_width_adjustor()
    {
        var bg = UiFactory.AddWidget<Sprite>(Root, "Bg", 10, 10, 0);
        var auto = bg.SceneObject.AddComponent<UIAutoSize>();
        var content = UiFactory.AddWidget<Widget>(Root, "Content", 80, 240, 0);
        var adjustor = bg.SceneObject.AddComponent<UIFullWidthAdjustor>();
        mWorld.Frames(1);
        mLua.SetGlobal("auto", auto);
        mLua.SetGlobal("content", content.Transform);
        mLua.SetGlobal("adjustor", adjustor);
        mLua.DoString("""
            auto.baseTransform = content
            auto.gap = 6
            auto.resizeNow = true
            adjustor.aspect = 0
            adjustor:ReStart()
            """);
        // No frame is stepped after the script, so resizeNow has to act within it: content height
        // 240 + gap 6 = 246.
        Assert.Equal(246, bg.Height);
        Assert.Equal(1.005f, bg.Transform.LocalScale.X, 0.001f);
        Assert.Contains("resizeNow", Assert.Throws<LuaScriptException>(() => mLua.DoString("return auto.resizeNow")).Message);
        // Style 0 sizes the width instead: 80 + 6 = 86.
        mLua.DoString("auto.style = 0 auto:Resize()");
        Assert.Equal(86, bg.Width);
    }
}

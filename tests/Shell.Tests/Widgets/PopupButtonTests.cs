/*
 * Builds one pop-up menu item by hand in a ScreenWorld, with a label and a sprite button under it,
 * and drives its PopupBtnItemRendererController through Data. xUnit makes a new instance of the
 * class for each test case, so no item or world is shared between cases, and Dispose takes the
 * world down. Data may be assigned before or after the first frame, but the marker and the button
 * are read from the controller's fields after mWorld.Frames(1) has let it start.
 */
using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Net;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.WidgetsTests;

/// <summary>The button of an item's pop-up menu: its caption by type, the replace marker and the click report.</summary>
public sealed class PopupButtonTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly PopupBtnItemRendererController mItem;
    private readonly Label mLabel;

    public PopupButtonTests()
    {
        var obj = UiFactory.AddChild(mWorld.Root!.Transform, "Item");
        // The odd starting caption shows whether the controller wrote to the label: a case that
        // still reads it afterwards proves the text was left alone.
        mLabel = UiFactory.AddLabel(obj.Transform, "Label", "旧", 24, 3);
        var face = UiFactory.AddSprite(obj.Transform, "Button", PopupSkin.Atlas, PopupSkin.ButtonYes, 121, 50, 2);
        UiFactory.AddCollider(face.SceneObject);
        face.SceneObject.AddComponent<Button>();
        mItem = obj.AddComponent<PopupBtnItemRendererController>();
    }

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// With change left null the key is absent altogether, which lets a test tell "not given" from
    /// an explicit false.
    /// </summary>
    private static ASObject Data(string type, bool? change = null)
    {
        var data = new ASObject { ["type"] = type };
        if (change is { } c) data["change"] = c;
        return data;
    }

    /// <summary>
    /// "Sell" has no caption of its own and "back" differs from "Back" by case alone; both keep the
    /// old text, so matching is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Back", "返回")]
    [InlineData("Confirm", "确定")]
    [InlineData("DropSearch", "查看掉落")]
    [InlineData("Forge", "精炼")]
    [InlineData("Refine", "精炼")]
    [InlineData("Relive", "进阶")]
    [InlineData("Replace", "更换")]
    [InlineData("Strengthen", "强化")]
    [InlineData("Setdown", "卸下")]
    [InlineData("Sell", "旧")]
    [InlineData("back", "旧")]
    public void The_caption_follows_the_button_type(string type, string caption)
    {
        mItem.Data = Data(type);
        mWorld.Frames(1);
        Assert.Equal(caption, mLabel.Text);
    }

    [Fact]
    public void At_start_a_hidden_marker_sits_on_the_buttons_top_edge()
    {
        mWorld.Frames(1);
        var flag = mItem.Transform.Find("NumberFlag")!.SceneObject;
        Assert.Same(flag, mItem.mFlag);
        Assert.False(flag.ActiveSelf);
        // 121 ÷ 2 − 6 and 50 − 10, the half truncated
        Assert.Equal((new Vector3(54, 40, 0), Vector3.One), (flag.Transform.LocalPosition, flag.Transform.LocalScale));
    }

    [Fact]
    public void A_replace_button_shows_its_marker_exactly_while_change_is_true()
    {
        mWorld.Frames(1);
        var flag = mItem.mFlag!;
        mItem.Data = Data("Replace", change: true);
        Assert.True(flag.ActiveSelf);
        // Without a "change" key the marker keeps its last state, here visible.
        mItem.Data = Data("Replace");
        Assert.True(flag.ActiveSelf);
        // A type other than "Replace" does not touch the marker, even with change false.
        mItem.Data = Data("Strengthen", change: false);
        Assert.True(flag.ActiveSelf);
        mItem.Data = Data("Replace", change: false);
        Assert.False(flag.ActiveSelf);
        // The number 1 is not taken for true, so the marker stays hidden.
        mItem.Data = new ASObject { ["type"] = "Replace", ["change"] = 1 };
        Assert.False(flag.ActiveSelf);
    }

    [Fact]
    public void Missing_or_odd_data_leaves_the_button_as_it_is()
    {
        mWorld.Frames(1);
        mItem.Data = Data("Back");
        // "Back" was shown first, so reading "Confirm" out of the bare string or the int-keyed
        // dictionary would change the caption and fail the check.
        foreach (var odd in new object?[] { null, "Confirm", new ASObject(), new ASObject { ["type"] = 3 }, new Dictionary<int, string> { [1] = "Confirm" } })
        {
            mItem.Data = odd;
            Assert.Equal("返回", mLabel.Text);
        }
    }

    [Fact]
    public void A_script_table_is_data_as_well()
    {
        using var lua = new LuaState();
        mWorld.Frames(1);
        mItem.Data = lua.DoString("return { type = 'Replace', change = true }")[0];
        Assert.Equal("更换", mLabel.Text);
        Assert.True(mItem.mFlag!.ActiveSelf);
    }

    [Fact]
    public void A_click_plays_the_button_sound_and_reports_the_buttons_data()
    {
        var heard = new List<(string, object?)>();
        mItem.eventHandler = (type, data) => heard.Add((type, data));
        var data = Data("Confirm");
        mItem.Data = data;
        mWorld.Frames(1);
        mItem.mBtn!.Click();
        // Comparing the whole list also proves that one click gives exactly one report.
        Assert.Equal([("ClickPopupBtn", (object?)data)], heard);
        Assert.Equal(("click", true), (AudioManager.GetInstance().EffectSource?.Clip?.Name, AudioManager.GetInstance().EffectSource?.IsPlaying == true));
    }
}

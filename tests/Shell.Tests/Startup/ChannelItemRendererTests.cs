/*
 * Builds a channel item from bare widgets and checks that assigning Data changes its look and that
 * a click is reported through eventHandler. Both tests get their parts from the Item helper, set
 * the record and run one frame before looking at the result.
 */
using Engine.Scene;
using Shell.Account;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Startup;

/// <summary>The server-list item: its look follows the channel record, a click reports the record.</summary>
public sealed class ChannelItemRendererTests : IDisposable
{
    private readonly ShellTestWorld mShell = new();

    private World World => mShell.World;

    public void Dispose() => mShell.Dispose();

    private (UIChannelItemRenderer Item, SceneObject Normal, SceneObject Select, Label Label, Sprite Flag) Item()
    {
        var root = UiFactory.CreateRoot(World, "UI Root");
        var go = UiFactory.AddChild(root.Transform, "Channel");
        var normal = UiFactory.AddChild(go.Transform, "Normal");
        var select = UiFactory.AddChild(go.Transform, "Select");
        var label = UiFactory.AddWidget<Label>(go.Transform, "Label", 100, 30, 1);
        // The atlas holds one blank 20 by 14 picture at four bytes a pixel, 1120 bytes in all; its
        // name is the one expected for flag = 2.
        var atlas = new AtlasBuilder().Add("flag_2", 20, 14, new byte[20 * 14 * 4]).Build("Flags");
        // Starts at 4 by 4 so that a later size of 20 by 14 can only come from the chosen picture.
        var flag = UiFactory.AddWidget<Sprite>(go.Transform, "Flag", 4, 4, 1);
        flag.Atlas = atlas;
        go.AddComponent<Button>();
        // The renderer's parts are assigned by hand after it is added and before any frame runs.
        var item = go.AddComponent<UIChannelItemRenderer>();
        (item.normal, item.select, item.label, item.sprite) = (normal, select, label, flag);
        return (item, normal, select, label, flag);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_item_shows_the_name_the_flag_and_the_selection(bool selected)
    {
        var (item, normal, select, label, flag) = Item();
        item.Data = new ChannelValue { name = "开发一服", flag = 2, isSelected = selected };
        World.Frame(1f / 60f);

        Assert.Equal("开发一服", label.Text);
        // Exactly one of the two looks may be active, so they are compared as a pair.
        Assert.Equal((!selected, selected), (normal.ActiveSelf, select.ActiveSelf));
        Assert.Equal("flag_2", flag.SpriteName);
        Assert.Equal((20, 14), (flag.Width, flag.Height));
    }

    [Fact]
    public void A_click_reports_the_channel_as_selected()
    {
        var (item, _, _, _, _) = Item();
        var channel = new ChannelValue { name = "s1", flag = 2 };
        var events = new List<(string, object?)>();
        item.eventHandler = (type, data) => events.Add((type, data));
        item.Data = channel;
        World.Frame(1f / 60f);

        item.SceneObject.GetComponent<Button>()!.Click();
        // One click gives a single event that carries the assigned record.
        Assert.Equal([("Selected", (object?)channel)], events);
    }
}

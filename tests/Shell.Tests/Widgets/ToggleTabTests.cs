/*
 * Makes tabs with the three factory methods under one shared bar and checks the objects they
 * return. Make turns a theory's kind into the matching factory call, and Tab goes from the
 * returned Toggle to the ToggleTabBase on the same object, which holds the sprites and labels.
 * Names, sizes and the flag are in place as soon as the factory returns, whereas captions and
 * sprite names are read after a frame has let the tab start. The controllers keep the latest tab
 * in a static Instance, which is not tied to one test's world.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Resources;
using Shell.Tests.Screens;
using Shell.Tests.Tables;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.WidgetsTests;

/// <summary>Tabs made from the content's tab templates: naming, group, sizes, the hidden flag, the captions, the looks and selection.</summary>
public sealed class ToggleTabTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly Transform mBar;

    public ToggleTabTests() => mBar = UiFactory.AddChild(mWorld.Root!.Transform, "Tabs").Transform;

    public void Dispose() => mWorld.Dispose();

    private static ToggleTabBase Tab(Toggle toggle) => toggle.SceneObject.GetComponent<ToggleTabBase>()!;

    private static Vector2 Size(Widget? w) => new(w!.Width, w.Height);

    /// <summary>
    /// "Two" is served by the default arm. Show takes no font size, so its 26 comes from elsewhere,
    /// while the 30 and 18 passed here are the sizes the theory rows expect back.
    /// </summary>
    private Toggle? Make(string kind, string caption, int width, int height) => kind switch
    {
        "Show" => ToggleTabController.Show(mBar, caption, 3, 5, width, height),
        "Show2" => ToggleTabController.Show2(mBar, caption, 5, width, height, 30),
        _ => ToggleTabControllerTwo.Show(mBar, caption, 2, 5, width, height, 18),
    };

    /// <summary>
    /// The flag sits at half the tab's size, truncated, less a fixed inset: 15 and 15 for Show, 30
    /// and 10 for Show2, 45 and 10 for Two. So widths 180 and 181 both give 90 − 15 = 75, and a 20
    /// by 10 tab goes negative: 10 − 45 = −35 and 5 − 10 = −5. The selected look of Two is 5 taller
    /// than the tab, 49 giving 54.
    /// </summary>
    [Theory]
    [InlineData("Show", 180, 64, "ToggleTab3", 64, 26, 75, 17)]
    [InlineData("Show", 181, 65, "ToggleTab3", 65, 26, 75, 17)]
    [InlineData("Show2", 181, 65, "ToggleTab", 65, 30, 60, 22)]
    [InlineData("Two", 121, 49, "ToggleTabSmall2", 54, 18, 15, 14)]
    [InlineData("Two", 20, 10, "ToggleTabSmall2", 15, 18, -35, -5)]
    public void A_new_tab_is_named_grouped_sized_and_carries_a_hidden_flag(
        string kind, int width, int height, string name, int selectHeight, int fontSize, int flagX, int flagY)
    {
        var toggle = Make(kind, "装备", width, height)!;
        var tab = Tab(toggle);

        Assert.Equal(name, toggle.SceneObject.Name);
        Assert.Same(mBar, toggle.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (toggle.Transform.LocalPosition, toggle.Transform.LocalScale));
        Assert.Equal(5, toggle.Group);
        Assert.Same(toggle, kind == "Two" ? ToggleTabControllerTwo.Instance : ToggleTabController.Instance);
        Assert.Equal(width, tab.labelWidth);
        Assert.Equal("装备", tab.Data);
        Assert.Equal(new Vector2(width, height), Size(tab.mSprNormal));
        Assert.Equal(new Vector2(width, selectHeight), Size(tab.mSprSelect));
        // The collider follows the tab's own size, not the taller selected look of Two.
        Assert.Equal(new Vector3(width, height, 0), toggle.SceneObject.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((fontSize, fontSize), (tab.mLblNormal!.FontSize, tab.mLblSelect!.FontSize));

        var flag = toggle.Transform.Find("Flag")!.SceneObject;
        Assert.False(flag.ActiveSelf);
        Assert.Equal((new Vector3(flagX, flagY, 0), Vector3.One), (flag.Transform.LocalPosition, flag.Transform.LocalScale));
        Assert.NotNull(flag.GetComponent<Sprite>()!.SpriteData);
    }

    [Theory]
    [InlineData("Show", "botton6", "botton5")]
    [InlineData("Two", "biaoqianlan", "biaoqianlanxuanzhongzhuangtai")]
    public void At_start_the_captions_show_the_data_and_the_looks_follow_enable(string kind, string normal, string select)
    {
        var toggle = Make(kind, "武将", 150, 50)!;
        var tab = Tab(toggle);
        mWorld.Frames(1);

        Assert.Equal(("武将", "武将"), (tab.mLblNormal!.Text, tab.mLblSelect!.Text));
        // Captions are 10 narrower than the tab: 150 − 10 = 140.
        Assert.Equal((140, 140), (tab.mLblNormal.Width, tab.mLblSelect.Width));
        Assert.Equal((normal, select), (tab.mSprNormal!.SpriteName, tab.mSprSelect!.SpriteName));
        Assert.NotNull(tab.mSprNormal.SpriteData);
        Assert.NotNull(tab.mSprSelect.SpriteData);

        // Disabling puts the normal sprite in the selected place as well, so even a chosen tab
        // looks unselected; enabling restores it at once, without a frame.
        tab.isEnable = false;
        Assert.Equal((normal, normal), (tab.mSprNormal.SpriteName, tab.mSprSelect.SpriteName));
        tab.isEnable = true;
        Assert.Equal(select, tab.mSprSelect.SpriteName);

        // Data need not be a string: a number is shown as its text, and null leaves the last
        // caption standing.
        tab.Data = 12;
        Assert.Equal(("12", "12"), (tab.mLblNormal.Text, tab.mLblSelect.Text));
        tab.Data = null;
        Assert.Equal("12", tab.mLblNormal.Text);
    }

    [Fact]
    public void A_tab_disabled_before_start_starts_with_the_normal_look_in_both_places()
    {
        var tab = Tab(ToggleTabController.Show(mBar, "背包", 0, 1, 150, 50)!);
        // Both values are set before the first frame, so start-up itself has to honour them.
        tab.isEnable = false;
        tab.labelWidth = 8;
        mWorld.Frames(1);
        Assert.Equal(("botton6", "botton6"), (tab.mSprNormal!.SpriteName, tab.mSprSelect!.SpriteName));
        // 8 − 10 would be negative, so the caption width stops at 0.
        Assert.Equal((0, 0), (tab.mLblNormal!.Width, tab.mLblSelect!.Width));
    }

    [Fact]
    public void The_selected_look_and_caption_show_only_on_the_chosen_tab()
    {
        var first = ToggleTabController.Show(mBar, "一", 0, 9, 150, 50)!;
        var second = ToggleTabController.Show(mBar, "二", 1, 9, 150, 50)!;
        Assert.Same(second, ToggleTabController.Instance);
        // Must be set before the frame that starts the toggles, which is when the initial choice
        // is made.
        first.StartsActive = true;
        mWorld.Frames(1);

        // The unchosen look is hidden by alpha, not by deactivating its object.
        float[] Looks(Toggle t) => [Tab(t).mSprSelect!.Alpha, Tab(t).mLblSelect!.Alpha];
        Assert.Equal([1f, 1f], Looks(first));
        Assert.Equal([0f, 0f], Looks(second));

        // Both tabs are in group 9, so choosing one clears the other.
        second.Value = true;
        Assert.False(first.Value);
        Assert.Equal([0f, 0f], Looks(first));
        Assert.Equal([1f, 1f], Looks(second));
    }

    /// <summary>Drops an asset from the bundle record, as a resource tree without it would have.</summary>
    private static void Forget(string path)
    {
        // The asset is removed under its full path and its bare file name, as a lookup by either
        // could still find it.
        AssetManager.Instace.dicABName.Remove(path);
        AssetManager.Instace.dicABName.Remove(Path.GetFileName(path));
    }

    [Fact]
    public void Without_the_tab_template_there_is_no_tab_and_without_the_flag_template_no_flag()
    {
        using var log = new TableLog();
        Forget("Modules/City/NumberFlag.prefab");
        var toggle = ToggleTabControllerTwo.Show(mBar, "商店", 0, 1, 120, 48, 20)!;
        Assert.Null(toggle.Transform.Find("Flag"));
        Assert.Contains("Popup template 'NumberFlag' is missing", log.Lines);

        Forget("Modules/Controls/ToggleTab.prefab");
        // Instance is static, so it is compared with its own earlier value instead of null.
        var before = ToggleTabController.Instance;
        Assert.Null(ToggleTabController.Show(mBar, "商店", 1, 1, 120, 48));
        Assert.Null(ToggleTabController.Show2(mBar, "商店", 1, 120, 48, 20));
        Assert.Same(before, ToggleTabController.Instance);
        // The one child is the flagless tab made above; the two failed calls left no half-built
        // object on the bar.
        Assert.Equal(1, mBar.ChildCount);
    }
}

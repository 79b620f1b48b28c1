/*
 * Drives the language popup as a player would, by finding nodes by path in its template and
 * clicking them, and checks layout, stored preferences and the callback. Most tests use IdleWorld,
 * where the start-up cannot proceed and the popup is shown by hand. The last test lets the real
 * start-up open it and checks that unpacking waits for the choice. The popup is held in a static
 * instance, which StartupWorld clears on dispose, so each test needs its own world and must
 * dispose it.
 */
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Widgets;

namespace Shell.Tests.Startup;

/// <summary>The language popup from the packaged template: list sizes, the stored choice, "xmlVersion", and its place in the start-up.</summary>
public sealed class LanguagePopupTests(BuiltContent content) : IClassFixture<BuiltContent>
{
    /// <summary>
    /// The language fields are set after the world is built, because its constructor first takes
    /// the Config snapshot that Dispose restores, and before Boot, so the start-up already runs
    /// with them.
    /// </summary>
    private static StartupWorld IdleWorld(BuiltContent content, string languages)
    {
        // no configuration: the start-up keeps retrying it and the popup is tested alone
        var world = new StartupWorld(content, File.Delete);
        (Config.IsMultiLanguage, Config.Language, Config.DefaultLanguage) = (true, languages, "zh");
        world.Boot();
        return world;
    }

    /// <summary>
    /// A wrong path or a missing component ends in a null reference here or at the caller, not in a
    /// failed assertion.
    /// </summary>
    private static T Node<T>(ChangeLanguagePopup popup, string path) where T : Component =>
        popup.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    /// <summary>
    /// Six languages still fit without the slider, at height 185; the seventh turns it on, at
    /// height 196.
    /// </summary>
    [Theory]
    [InlineData("zh,zhTW,en,fr,de,es,ru", true, 196, 143, 49)]
    [InlineData("zh,en,fr", false, 95, 161, 31)]
    [InlineData("zh,zhTW,en,fr,de,es", false, 185, 157, 35)]
    public void The_list_is_sized_for_the_offered_languages(string languages, bool slider, int height, int thumb, int foreground)
    {
        using var world = IdleWorld(content, languages);
        var popup = ChangeLanguagePopup.Show(null)!;
        world.Frames(1);

        Assert.Equal(slider, popup.SceneObject.Transform.Find("Layout/Languages/Bg/Slider")!.SceneObject.ActiveSelf);
        Assert.Equal(height, Node<Sprite>(popup, "Layout/Languages/Bg").Height);
        Assert.Equal(thumb, Node<Sprite>(popup, "Layout/Languages/Bg/Slider/Thumb/Sprite").Height);
        Assert.Equal(foreground, Node<Sprite>(popup, "Layout/Languages/Bg/Slider/Foreground").Height);
        var clip = Node<Panel>(popup, "Layout/Languages/Bg/ScrollView").BaseClipRegion;
        // Y is the centre and W the height: for 196 the centre is -98, so the clip region runs
        // from 0 down to -196 and matches the background.
        Assert.Equal((0f, -height / 2f, 300f, (float)height), (clip.X, clip.Y, clip.Z, clip.W));
        var grid = popup.SceneObject.Transform.Find("Layout/Languages/Bg/ScrollView/Grid")!;
        // Inactive children are skipped, so spare rows may exist; the active ones must carry the
        // language codes in the offered order.
        Assert.Equal(languages.Split(','), Enumerable.Range(0, grid.ChildCount).Select(grid.GetChild).Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// Null confirms without touching the list, so the default "zh" is what gets stored.
    /// </summary>
    [Theory]
    [InlineData(null, "zh")]
    [InlineData("fr", "fr")]
    public void Closing_stores_the_choice_and_resets_the_data_package_version_even_for_the_same_language(string? pick, string stored)
    {
        using var world = IdleWorld(content, "zh,en,fr");
        var prefs = world.World.Preferences;
        // Any value other than 0 would do: it lets the check after closing tell a reset from an
        // untouched key.
        prefs.SetInt(ChangeLanguagePopup.XmlVersionKey, 7);
        var calls = new List<(string, object?)>();
        var popup = ChangeLanguagePopup.Show((type, data) => calls.Add((type, data)))!;
        world.Frames(1);
        // The default is already stored before any click.
        Assert.Equal("zh", prefs.GetString(ChangeLanguagePopup.SAVE_KEY));
        Assert.Equal("简体中文", Node<Label>(popup, "Layout/Current/Label").Text);
        Assert.Equal("语言设置", Node<Label>(popup, "Layout/Title").Text);

        if (pick is not null)
        {
            Node<Button>(popup, "Layout/Current").Click();
            Assert.True(popup.SceneObject.Transform.Find("Layout/Languages")!.SceneObject.ActiveSelf);
            Node<Button>(popup, "Layout/Languages/Bg/ScrollView/Grid/" + pick).Click();
            Assert.False(popup.SceneObject.Transform.Find("Layout/Languages")!.SceneObject.ActiveSelf);
            Assert.Equal("Français", Node<Label>(popup, "Layout/Current/Label").Text);
            // the popup's own labels follow the pick
            var french = DefaultLanguage.TextsFor("fr");
            Assert.Equal(french[25], Node<Label>(popup, "Layout/Title").Text);
            Assert.Equal(french[18], Node<Label>(popup, "Layout/Confirm/Label").Text);
            // Guards the title check above: if the French text equalled the Chinese one, a title
            // that never changed would pass.
            Assert.NotEqual("语言设置", french[25]);
        }
        Node<Button>(popup, "Layout/Confirm").Click();
        world.Frames(1);

        Assert.Equal(stored, prefs.GetString(ChangeLanguagePopup.SAVE_KEY));
        // The fallback of -1 separates a stored 0 from a deleted key.
        Assert.Equal(0, prefs.GetInt(ChangeLanguagePopup.XmlVersionKey, -1));
        // One call with an empty type and no data, whether or not the language changed.
        Assert.Equal([("", (object?)null)], calls);
        Assert.True(popup.SceneObject.IsDestroyed);
        Assert.Null(ChangeLanguagePopup.mInstance);
    }

    /// <summary>
    /// A short list and one of fifteen languages, far beyond the count at which the slider appears.
    /// </summary>
    [Theory]
    [InlineData("zh,zhTW,en,fr")]
    [InlineData("zh,zhTW,en,fr,de,es,ru,tur,jp,pl,th,nl,pt,vn,kr")]
    public void The_open_list_ends_above_the_confirm_button(string languages)
    {
        using var world = IdleWorld(content, languages);
        var popup = ChangeLanguagePopup.Show(null)!;
        world.Frames(1);
        Node<Button>(popup, "Layout/Current").Click();
        world.Frames(1);
        // All bounds are taken relative to this node, so their coordinates can be compared
        // directly.
        var layout = popup.SceneObject.Transform.Find("Layout")!;
        // the sprite behind the rows: the rows beyond it are clipped away
        var list = Widgets.WidgetMath.CalculateRelativeBounds(layout, layout.Find("Languages/Bg")!, considerChildren: false);
        var confirm = Widgets.WidgetMath.CalculateRelativeBounds(layout, layout.Find("Confirm")!, considerChildren: false);
        // Y grows upwards: the list's lower edge (Min) has to lie above the button's upper edge
        // (Max).
        Assert.True(list.Min.Y > confirm.Max.Y, $"the list reaches down to {list.Min.Y}, the button up to {confirm.Max.Y}");
        var frame = Widgets.WidgetMath.CalculateRelativeBounds(layout, layout.Find("Bg")!, considerChildren: false);
        Assert.True(confirm.Min.Y > frame.Min.Y && list.Max.Y < frame.Max.Y, "the popup's parts stay inside its frame");
    }

    [Fact]
    public void A_second_show_while_open_only_replaces_the_callback()
    {
        using var world = IdleWorld(content, "zh,en");
        var first = new List<string>();
        var second = new List<string>();
        var popup = ChangeLanguagePopup.Show((t, _) => first.Add(t));
        Assert.Same(popup, ChangeLanguagePopup.Show((t, _) => second.Add(t)));
        var root = PopupManager.FirstUiRoot()!;
        // The same instance could still have been attached twice, so the root's children are
        // counted as well.
        Assert.Single(Enumerable.Range(0, root.ChildCount).Select(root.GetChild), c => c.SceneObject.Name == "ChangeLanguagePopup");
        world.Frames(1);
        popup!.Close();
        // The second call must do nothing: the callback list below holds exactly one entry after
        // both.
        popup.Close();

        Assert.Empty(first);
        Assert.Single(second);
        world.Frames(1);
        // The node may still be listed under the root as long as it is marked destroyed.
        Assert.DoesNotContain(Enumerable.Range(0, root.ChildCount).Select(root.GetChild), c => c.SceneObject.Name == "ChangeLanguagePopup" && !c.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_multi_language_first_start_asks_for_the_language_before_unpacking()
    {
        // Created before the world, because the configuration written there needs this server's
        // port.
        using var channels = new ChannelServer(ChannelServer.ChannelTxt(content.Server.BaseAddress));
        using var world = new StartupWorld(content, file => File.WriteAllText(file, StartupWorld.ConfigXml(channels.Host, "5")));
        (Config.IsMultiLanguage, Config.Language) = (true, "zh,en");
        world.Boot();
        world.RunUntil(() => ChangeLanguagePopup.mInstance is not null, "the language popup");
        // Gives the start-up thirty more frames in which it could wrongly go on; the unpacking
        // line must still be absent.
        world.Frames(30);
        Assert.Equal(0, world.LogCount("无文件开始解压到："));

        var popup = ChangeLanguagePopup.mInstance!;
        // The row is clicked without opening the list first, and the popup is left by its close
        // button instead of the confirm button; the choice must be stored all the same.
        Node<Button>(popup, "Layout/Languages/Bg/ScrollView/Grid/en").Click();
        Node<Button>(popup, "Layout/Bg/Close").Click();
        world.RunUntil(() => world.ScriptStarts == 1, "the start-up after the choice");
        Assert.Equal("en", world.World.Preferences.GetString(ChangeLanguagePopup.SAVE_KEY));
        // The built-in texts have switched to the chosen language too, not just the preference.
        Assert.Equal("Game update", DefaultLanguage.GetLanguage(6));
    }
}

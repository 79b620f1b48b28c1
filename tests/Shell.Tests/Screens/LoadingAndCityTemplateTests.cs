/*
 * Runs the loading, city and dialog templates of the content build and reads back the nodes they
 * contain. Most tests load a template through Module, call its controller and look up the driven
 * node with Part, so a renamed node or a missing component fails here. The city test goes through
 * ModuleManager instead, because it is about what opening one module does to another. The ribbon
 * test compares bounds only and needs no controller.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Shell.Account;
using Shell.Core;
using Shell.Resources;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Screens;

/// <summary>
/// The loading screens and the city as the content builds them: their controllers drive the template's own nodes,
/// the background the loading screen asks for exists for the packaged configuration, and the city cancels the
/// run's notifications and stays open under the modules it opens.
/// </summary>
public sealed class LoadingAndCityTemplateTests : IDisposable
{
    private readonly ScreenWorld mScreens = new();

    public void Dispose() => mScreens.Dispose();

    /// <summary>
    /// Asserts on both the loaded object and its controller, so a template that is absent or lacks
    /// the component fails here and not later as a null reference.
    /// </summary>
    private T Module<T>(string name) where T : Component
    {
        var module = AssetManager.Instace.LoadModule(name);
        Assert.NotNull(module);
        var controller = module.GetComponent<T>();
        Assert.NotNull(controller);
        return controller;
    }

    /// <summary>
    /// The path starts below the screen's root object. A missing node and a missing component both
    /// end in the same exception, which names the type and the path.
    /// </summary>
    private static T Part<T>(Component screen, string path) where T : Component =>
        screen.SceneObject.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + typeof(T).Name + " at " + path);

    /// <summary>
    /// The fill is 290 wide when complete and the spark starts at -180, moving by the width of the
    /// fill: progress 0.5 gives 145 and -180 + 145 = -35, progress 1 gives 290 and 110.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -180f)]
    [InlineData(0.5f, 145f, -35f)]
    [InlineData(1f, 290f, 110f)]
    public void The_package_screen_clips_its_fill_and_moves_its_spark_with_the_progress(float progress, float width, float sparkX)
    {
        Config.IsShowVip = true;
        var screen = Module<LoadXmlController>(ModuleName.LoadXml);

        screen.SetProgress(progress);

        // X is the centre of the clip and Z its width. A centre of half the width keeps the left
        // edge at 0, so at 145 the region runs from 0 to 145 and grows to the right only.
        var clip = Part<Panel>(screen, "Panel").BaseClipRegion;
        Assert.Equal((width / 2, width), (clip.X, clip.Z));
        Assert.Equal(26f, clip.W);
        Assert.Equal(sparkX, screen.SceneObject.Transform.Find("Animation")!.LocalPosition.X);
        // The text changes at exactly 1; below that it shows the rounded percentage, such as 50
        // for 0.5.
        Assert.Equal(progress >= 1 ? "即将进入游戏，请稍后…" : $"游戏正在初始化 {progress * 100:0}%...（不消耗流量）", Part<Label>(screen, "ProgressLabel").Text);
    }

    [Theory]
    [InlineData(ModuleName.Attribute, "Window/Ribbon")]
    [InlineData(ModuleName.Sign, "Window/Ribbon")]
    public void Nothing_of_the_city_lies_behind_a_dialogs_ribbon(string dialog, string ribbonPath)
    {
        var city = AssetManager.Instace.LoadModule(ModuleName.City)!;
        var window = AssetManager.Instace.LoadModule(dialog)!;
        var ribbon = window.Transform.Find(ribbonPath)!;
        // Each module is measured relative to its own root, so the two rectangles can be compared
        // without placing both under one parent; this takes the roots to coincide on screen.
        var r = WidgetMath.CalculateRelativeBounds(window.Transform, ribbon);
        foreach (var part in new[] { "Title", "Top" })
        {
            var b = WidgetMath.CalculateRelativeBounds(city.Transform, city.Transform.Find(part)!);
            // Strict comparisons on both axes: rectangles that merely share an edge do not count
            // as overlapping.
            var overlap = r.Min.X < b.Max.X && b.Min.X < r.Max.X && r.Min.Y < b.Max.Y && b.Min.Y < r.Max.Y;
            Assert.False(overlap, $"the city's {part} {b.Min}..{b.Max} lies behind the {dialog} ribbon {r.Min}..{r.Max}");
        }
    }

    [Fact]
    public void The_package_screen_finds_the_background_of_the_packaged_configuration()
    {
        var config = Path.Combine(mScreens.World.App.StreamingAssetsPath, "Channel", "Config.xml");
        // Parsed before the background path is built, since that path includes Config.Package.
        ConfigFileParser.ParseConfigXml(File.ReadAllText(config));
        var screen = Module<LoadXmlController>(ModuleName.LoadXml);

        screen.Host.SetBackground(AssetManager.Instace.LoadResources<Texture>(AssetURI.GetBackgroundPath("loading_bg" + Config.Package)));

        Assert.NotNull(Part<TextureWidget>(screen, "Background").Texture);
    }

    [Fact]
    public void The_light_screen_shows_its_bar_percentage_and_hides_the_other_parts()
    {
        var screen = Module<LoadController>(ModuleName.Load);

        // Only the third part is switched on, which the last two assertions see as an active
        // ProgressBar and an inactive Animation node.
        screen.Host.ShowParts(false, false, true);
        screen.SetProgress(0.4f);

        Assert.Equal(0.4f, Part<ProgressBar>(screen, "ProgressBar").Value, 3);
        Assert.Equal("40%", Part<Label>(screen, "ProgressBar/ProgressLabel").Text);
        Assert.False(screen.SceneObject.Transform.Find("Animation")!.SceneObject.ActiveSelf);
        Assert.True(screen.SceneObject.Transform.Find("ProgressBar")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_city_cancels_the_notifications_stays_open_under_a_module_and_closes_the_screen_before_it()
    {
        Config.IsLogined = true;
        Shell.Util.TimeHelper.serverTime = Shell.Util.TimeHelper.ConvertDateTimeInt(DateTime.Now);
        Shell.Device.NotificationHelper.NotificationMessage("体力已回满", DateTime.Now.AddHours(2), false);
        // Proves that a notification was really scheduled, so the later empty list shows a
        // cancellation and not that there was nothing to cancel.
        Assert.Single(Shell.Device.NotificationHelper.ScheduledIds);
        ModuleManager.Show(ModuleName.LoadXml, false);
        var loading = ModuleManager.Current;

        ModuleManager.Show(ModuleName.City, false);
        var city = ModuleManager.Current;
        Assert.NotNull(city?.GetComponent<CityController>());
        Assert.False(city!.GetComponent<CityController>()!.IsCorss);
        // No frame has run since the city was shown, so the cancelling has to happen within Show
        // itself.
        Assert.Empty(Shell.Device.NotificationHelper.ScheduledIds);
        mScreens.Frames(1);
        // The loading screen is checked after a frame, which gives its destruction time to
        // complete.
        Assert.False(SceneObject.IsAlive(loading));

        var hero = city.Transform.Find("Hero")!.SceneObject.GetComponent<Widgets.Skeletal.SkeletonAnimation>()!;
        Assert.True(hero.IsValid, "the city's hero has no skeleton");
        Assert.Equal("idle", hero.AnimationName);

        ModuleManager.Show("Sign", false);
        mScreens.Frames(1);
        Assert.Equal("Sign", ModuleManager.Current?.Name);
        // Unlike the loading screen, the city outlives the next module and stays active beneath
        // it.
        Assert.True(SceneObject.IsAlive(city));
        Assert.True(city.ActiveSelf);
    }
}

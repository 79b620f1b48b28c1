/*
 * Runs the scrolling background controller in a ScreenWorld and reads its fields after frames that
 * the tests step by hand. The shared Show helper places it under the screen root with depth 5,
 * height -100, sorting order 2 and picture type 1; two tests call the controller's own Show to
 * vary the type or provoke a failure. The constructor turns the shell log on, mutes its console
 * echo and empties it, so that a test can look for the line it caused. These log switches are
 * static, which is why Dispose turns the echo on again.
 */
using System.Numerics;
using Engine.Scene;
using Shell.Resources;
using Shell.Tests.Screens;
using Shell.Ui;
using Shell.Util;
using Widgets;

namespace Shell.Tests.Animation;

/// <summary>The three scrolling background layers, from the template and pictures of the repository's content.</summary>
public sealed class BackgroundAnimControllerTests : IDisposable
{
    private readonly ScreenWorld mScreens = new();

    public BackgroundAnimControllerTests()
    {
        Shell.Core.Config.IsLog = true;
        DebugLog.EchoToConsole = false;
        DebugLog.Clear();
    }

    public void Dispose()
    {
        DebugLog.EchoToConsole = true;
        mScreens.Dispose();
    }

    private BackgroundAnimController Show() => BackgroundAnimController.Show(mScreens.Root!.Transform, 5, -100f, 2, 1)!;

    [Fact]
    public void Show_places_the_template_sizes_the_three_layers_and_loads_their_pictures()
    {
        var c = Show();
        Assert.Same(mScreens.Root!.Transform, c.Transform.Parent);
        Assert.Equal(new Vector3(0, -100, 0), c.Transform.LocalPosition);
        var panel = c.SceneObject.GetComponent<Panel>()!;
        Assert.Equal((5, 2), (panel.Depth, panel.SortingOrder));
        TextureWidget[] layers = [c.mText1!, c.mText2!, c.mText3!];
        Assert.Equal(["Texture1", "Texture2", "Texture3"], layers.Select(l => l.SceneObject.Name));
        Assert.All(layers, l => Assert.Equal((1280, 1280), (l.Width, l.Height)));
        Assert.Equal(["backgroundAnim1_1", "backgroundAnim2_1", "backgroundAnim3_1"], layers.Select(l => l.Texture!.Name));
    }

    /// <summary>
    /// The offset grows by 0.025 a second, so one texture width takes 40 seconds. 41 seconds give
    /// 1.025, which wraps to 0.025, and 100 seconds give 2.5, which wraps to 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0.025f)]
    [InlineData(20, 0.5f)]
    [InlineData(41, 0.025f)]
    [InlineData(100, 0.5f)]
    public void The_layers_scroll_together_and_the_window_wraps_within_one_texture_width(int seconds, float offset)
    {
        var c = Show();
        mScreens.Frames(seconds * 10, 0.1f);
        Assert.Equal(offset, c.offset_x, 3);
        Assert.InRange(c.offset_x, 0f, 1f);
        var window = new Vector4(c.offset_x, 0f, 1f, 1f);
        Assert.All(new[] { c.mText1!, c.mText2!, c.mText3! }, l => Assert.Equal(window, l.UvRect));
    }

    [Fact]
    public void Destroying_the_controller_stops_it_and_takes_its_object()
    {
        var c = Show();
        mScreens.Frames(5);
        // The component is passed here, not its object, yet the object must go with it.
        SceneObject.Destroy(c);
        mScreens.Frames(2);
        Assert.False(c.isStart);
        Assert.True(c.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_missing_template_is_logged_and_shows_nothing()
    {
        var path = AssetURI.GetModulePath("Controls", BackgroundAnimController.TemplateName);
        // Both the path and the bare file name are removed, so neither key can still lead Show to
        // the template.
        AssetManager.Instace.dicABName.Remove(path);
        AssetManager.Instace.dicABName.Remove(Path.GetFileName(path));
        Assert.Null(BackgroundAnimController.Show(mScreens.Root!.Transform, 1, 0f, 0, 1));
        Assert.Contains("Popup template 'BackgroundAnimRender' is missing", DebugLog.Snapshot());
    }

    [Fact]
    public void Pictures_of_another_type_that_do_not_exist_leave_the_layers_empty()
    {
        // Type 9 has no pictures. Show must still return a controller, and the scroll must advance
        // without textures.
        var c = BackgroundAnimController.Show(mScreens.Root!.Transform, 1, 0f, 0, 9)!;
        Assert.Null(c.mText1!.Texture);
        mScreens.Frames(3);
        Assert.True(c.offset_x > 0f);
    }
}

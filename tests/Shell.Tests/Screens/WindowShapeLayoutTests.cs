/*
 * Opens screens in windows of many shapes and compares the pixel rectangles of named parts with
 * the window's edges. Open sizes the window, fits the UI camera, loads the module and returns the
 * window rectangle; Pixels projects a part through that camera; AssertInside and AssertCovers
 * judge the result. Open has to come first in a test, because the projection depends on the size
 * and camera it sets up. A fresh ScreenWorld serves each test case, so no fitted camera carries
 * over to the next shape.
 */
using System.Numerics;
using Shell.Core;
using Shell.Resources;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Screens;

/// <summary>
/// The login screen, the city and a dialog over it, laid out in windows from 960 × 540 to 2560 × 1440 and from 4:3
/// to 21:9: every panel lands inside the window and the background covers it.
/// </summary>
public sealed class WindowShapeLayoutTests : IDisposable
{
    private readonly ScreenWorld mScreens = new();

    public void Dispose() => mScreens.Dispose();

    public static TheoryData<int, int> Windows => new()
    {
        { 1000, 750 }, { 1334, 600 }, { 2560, 1080 }, { 960, 540 }, { 2560, 1440 }, { 1024, 768 }, { 1334, 750 },
    };

    /// <summary>Opens a module under the UI root in a window of that size, with the UI camera fitted as the client fits it.</summary>
    private (Vector2 Min, Vector2 Max) Open(string module, int width, int height, out Engine.Scene.SceneObject root)
    {
        // The size is set and measured before the module loads, so that its anchors find the new
        // shape when they start. ScreenWorld begins at 1334 × 750, and no boot behaviour runs here
        // to follow the change, hence the direct call to ScreenMeasure.Apply.
        var world = mScreens.World;
        world.Screen.SetSize(width, height);
        ScreenMeasure.Apply(width, height);
        var camera = mScreens.Root!.SceneObject.GetComponentInChildren<UiCamera>()!;
        camera.SceneObject.AddComponent<UICameraAdjustor>();
        root = AssetManager.Instace.LoadModule(module)!;
        // Dropping the world pose keeps the template's local position and scale, so the module
        // takes on the UI root's scale instead of compensating for it.
        root.Transform.SetParent(mScreens.Root.Transform, keepWorldPose: false);
        // Frames must run before anything is measured, since the adjustors and anchors do their
        // work as the world steps.
        mScreens.Frames(2);
        return (Vector2.Zero, new Vector2(width, height));
    }

    /// <summary>The part's rectangle in window pixels.</summary>
    private (Vector2 Min, Vector2 Max) Pixels(Engine.Scene.SceneObject root, string path)
    {
        var part = root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path);
        var uiRoot = mScreens.Root!.Transform;
        // Bounds are taken in the UI root's space and for the part alone; counting children would
        // let an overhanging child widen the rectangle.
        var b = WidgetMath.CalculateRelativeBounds(uiRoot, part, considerChildren: false);
        var camera = mScreens.Root.SceneObject.GetComponentInChildren<UiCamera>()!;
        var a = camera.WorldToScreen(uiRoot.TransformPoint(b.Min));
        var c = camera.WorldToScreen(uiRoot.TransformPoint(b.Max));
        // The projected corners are sorted per axis, because the corner with the smaller y in the
        // UI need not have the smaller y in window pixels.
        return (Vector2.Min(a, c), Vector2.Max(a, c));
    }

    /// <summary>
    /// Half a pixel of overhang is allowed for rounding: in a 1000 × 750 window a right edge at
    /// 1000.4 passes and one at 1000.6 fails.
    /// </summary>
    private void AssertInside(Engine.Scene.SceneObject root, (Vector2 Min, Vector2 Max) window, params string[] parts)
    {
        foreach (var path in parts)
        {
            var (min, max) = Pixels(root, path);
            Assert.True(min.X >= window.Min.X - 0.5f && min.Y >= window.Min.Y - 0.5f && max.X <= window.Max.X + 0.5f && max.Y <= window.Max.Y + 0.5f,
                $"{path} lands at {min}..{max}, outside the {window.Max.X}×{window.Max.Y} window");
        }
    }

    private void AssertCovers(Engine.Scene.SceneObject root, (Vector2 Min, Vector2 Max) window, string path)
    {
        var (min, max) = Pixels(root, path);
        // The near edges are compared with zero directly, which holds because Open returns a
        // window whose Min is zero. The slack works the other way here: the part may fall short of
        // an edge by up to half a pixel.
        Assert.True(min.X <= 0.5f && min.Y <= 0.5f && max.X >= window.Max.X - 0.5f && max.Y >= window.Max.Y - 0.5f,
            $"{path} covers only {min}..{max} of the {window.Max.X}×{window.Max.Y} window");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_login_screen_fits(int width, int height)
    {
        var window = Open(ModuleName.Login, width, height, out var login);
        AssertInside(login, window, "Servers/Frame", "Window/Frame", "Title", "Window/Login");
        AssertCovers(login, window, "Background");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_city_and_a_dialog_over_it_fit(int width, int height)
    {
        var window = Open(ModuleName.City, width, height, out var city);
        AssertInside(city, window, "Top/Bar", "Bottom/Bar", "Title/Ribbon");
        AssertCovers(city, window, "Background");
        // The dialog is loaded by hand because a second Open would measure the window again and
        // add another UICameraAdjustor to the same camera. The city stays open underneath, so the
        // dialog is laid out over it.
        var dialog = AssetManager.Instace.LoadModule(ModuleName.Attribute)!;
        dialog.Transform.SetParent(mScreens.Root!.Transform, keepWorldPose: false);
        mScreens.Frames(1);
        AssertInside(dialog, window, "Window/Frame", "Window/Ribbon");
    }

    public static TheoryData<string, string, int, int> OtherScreens()
    {
        var data = new TheoryData<string, string, int, int>();
        // the screen, its parts that must show whole (the first ones' background covers the window)
        foreach (var (module, parts) in new[]
                 {
                     (ModuleName.Create, "Window/Frame,Window/Ribbon,Window/Back,Window/Create"),
                     (ModuleName.LoadXml, "Track,Panel,ProgressLabel"),
                     (ModuleName.Sign, "Window/Frame,Window/Ribbon,Window/Close,Window/Sign"),
                     ("Heroes", "Window/Frame,Window/Ribbon,Window/Close,Window/Save,Window/Campaign"),
                     ("Campaign", "Window/Frame,Window/Ribbon,Window/Close"),
                 })
        {
            // Six shapes for each of the five screens make 30 cases. The parts stay one
            // comma-separated string, which the test splits, so that a case consists of plain
            // strings and numbers.
            foreach (var (w, h) in new[] { (1000, 750), (1334, 600), (2560, 1080), (960, 540), (2560, 1440), (1024, 768) }) data.Add(module, parts, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OtherScreens))]
    public void The_other_screens_fit(string module, string parts, int width, int height)
    {
        var window = Open(module, width, height, out var root);
        AssertInside(root, window, parts.Split(','));
        // A screen without a Background child directly under its root is judged by its parts
        // alone.
        if (root.Transform.Find("Background") is not null) AssertCovers(root, window, "Background");
    }
}

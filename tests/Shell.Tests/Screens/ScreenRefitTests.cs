using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Screens;

/// <summary>
/// Screens left open while the window changes shape: after the refit every picture of the game's screens, and of a
/// screen pinned with every kind of anchor and adjustor, lands where a copy opened at the new shape lands, and the
/// modal touch box covers the new measured screen.
/// </summary>
public sealed class ScreenRefitTests : IDisposable
{
    // every anchor, a size adjustor, a full-screen blocker, scale adjustors (one applied twice) and a bound anchor
    private const string Pinned = """
        object Pinned
          object Corner
            position 5 6 0
            component Widget
              Width = 60
              Height = 40
            end
            component UIAnchorCenter
              side = TopRight
              offset = -40 -30
            end
          end
          object Edge
            position 5 -120 0
            component Widget
              Width = 30
              Height = 30
            end
            component UIModuleAnchor
              side = OnlyLeft
              offset = 20 7
            end
          end
          object Foot
            component Widget
              Width = 50
              Height = 20
            end
            component UIPopupAnchor
              side = Bottom
              offset = 0 12
            end
          end
          object Strip
            component Widget
              Width = 10
              Height = 10
            end
            component UISizeAdjustor
              sizeOffset = -100 -690 0
              positionOffset = 0 -300 0
            end
          end
          object Shade
            component Widget
              Width = 10
              Height = 10
            end
            component UIFullScreenAdjustor
            end
          end
          object Cover
            component Widget
              Width = 1334
              Height = 750
            end
            component UIFullAdjustor
              forceFull = true
            end
          end
          object Narrow
            scale 0.5 0.5 1
            component Widget
              Width = 100
              Height = 100
            end
            component UIFullWidthAdjustor
              aspect = 0
            end
            component UIFullDesignAdjustor
            end
          end
          object Tall
            component Widget
              Width = 100
              Height = 100
            end
            component UIFullHeightAdjustor
            end
          end
          object Content
            object Block
              position -200 0 0
              component Widget
                Width = 40
                Height = 40
              end
              component UIFullScreenAdjustor
              end
            end
            object Tag
              position 0 50 0
              component Widget
                Width = 20
                Height = 20
              end
              component UIBoundAnchor
                side = OnlyRight
                offset = -10 0
              end
            end
          end
        end
        """;

    private readonly ScreenWorld mScreens = new();

    public ScreenRefitTests()
    {
        mScreens.AddModules(("Pinned", Pinned));
        Resize(1334, 750);
        mScreens.Root!.SceneObject.GetComponentInChildren<UiCamera>()!.SceneObject.AddComponent<UICameraAdjustor>();
    }

    public void Dispose() => mScreens.Dispose();

    /// <summary>The window changes shape; the boot behaviour follows it at the start of the next frame.</summary>
    private void Resize(int width, int height)
    {
        mScreens.World.Screen.SetSize(width, height);
        ScreenRefit.FollowScreen(mScreens.World);
        mScreens.Frames(1);
    }

    /// <summary>Opens a module as the module manager does: under the UI root, modal.</summary>
    private SceneObject Open(string module)
    {
        var root = AssetManager.Instace.LoadModule(module) ?? throw new Xunit.Sdk.XunitException("no module " + module);
        PopupManager.AddPopup(root, true, false, null);
        mScreens.Frames(2);
        return root;
    }

    /// <summary>Every widget of a screen by its path, with its rectangle in window pixels.</summary>
    private static Dictionary<string, (Vector2 Min, Vector2 Max)> Layout(SceneObject screen)
    {
        var rects = new Dictionary<string, (Vector2, Vector2)>();
        foreach (var w in screen.GetComponentsInChildren<Widget>())
        {
            var path = w.SceneObject.Name;
            for (var t = w.Transform.Parent; t is not null && t != screen.Transform.Parent; t = t.Parent) path = t.SceneObject.Name + "/" + path;
            rects[path + "#" + w.GetType().Name] = WidgetMath.WindowRect(w);
        }
        return rects;
    }

    private static void AssertSameLayout(SceneObject fresh, SceneObject refitted, string shape)
    {
        var expected = Layout(fresh);
        var actual = Layout(refitted);
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (path, (min, max)) in expected)
        {
            var (gotMin, gotMax) = actual[path];
            Assert.True(Vector2.Distance(min, gotMin) < 0.6f && Vector2.Distance(max, gotMax) < 0.6f,
                $"at {shape} {path} lands at {gotMin}..{gotMax}; opened at that shape it lands at {min}..{max}");
        }
        Assert.Equal(fresh.GetComponent<BoxCollider>()!.Size, refitted.GetComponent<BoxCollider>()!.Size);
    }

    public static TheoryData<string> Screens => new() { "Pinned", ModuleName.Login, ModuleName.City, ModuleName.Attribute, ModuleName.Sign };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_left_open_through_window_changes_lands_where_one_opened_at_each_shape_lands(string module)
    {
        var open = Open(module);
        // (width, height): narrower, wider, 4:3, the design, a window dragged a little, back to the design
        foreach (var (w, h) in new[] { (1000, 750), (2560, 1080), (1024, 768), (2560, 1440), (1334, 600), (1401, 777), (1334, 750) })
        {
            Resize(w, h);
            var fresh = Open(module);
            AssertSameLayout(fresh, open, $"{w}×{h}");
            SceneObject.DestroyImmediate(fresh);
        }
    }

    [Fact]
    public void A_pinned_part_hidden_during_the_change_shows_at_its_new_place_and_an_unstarted_one_pins_at_start()
    {
        var open = Open("Pinned");
        var corner = open.Transform.Find("Corner")!.SceneObject;
        corner.SetActive(false);
        Resize(2560, 1080);
        corner.SetActive(true);
        // Tag's anchor has never started: it pins when it first shows, to the shape of that moment
        var tag = open.Transform.Find("Content/Tag")!.SceneObject;
        tag.SetActive(false);
        var late = AssetManager.Instace.LoadModule("Pinned")!;
        late.Transform.Find("Content/Tag")!.SceneObject.SetActive(false);
        PopupManager.AddPopup(late, true, false, null);
        mScreens.Frames(1);
        Resize(1000, 750);
        late.Transform.Find("Content/Tag")!.SceneObject.SetActive(true);
        tag.SetActive(true);
        mScreens.Frames(1);

        var fresh = Open("Pinned");
        AssertSameLayout(fresh, open, "1000×750");
        AssertSameLayout(fresh, late, "1000×750");
        // pinned top right of the 1000-unit measured screen, less the offset
        var p = corner.Transform.LocalPosition;
        Assert.Equal((460f, 345f, 0f), (p.X, p.Y, p.Z));
    }

    [Fact]
    public void A_window_whose_size_did_not_change_is_not_measured_or_refitted_again()
    {
        var open = Open("Pinned");
        var corner = open.Transform.Find("Corner")!;
        corner.LocalPosition = new Vector3(1, 2, 0);
        Assert.False(ScreenRefit.FollowScreen(mScreens.World));
        mScreens.Frames(1);
        Assert.Equal(new Vector3(1, 2, 0), corner.LocalPosition);
        mScreens.World.Screen.SetSize(1000, 750);
        Assert.True(ScreenRefit.FollowScreen(mScreens.World));
        Assert.Equal((1000f, 1000, 750), (Config.RealWidth, ScreenMeasure.Measured.Width, ScreenMeasure.Measured.Height));
        Assert.Equal(new Vector3(460, 345, 0), corner.LocalPosition);
    }

    [Fact]
    public void A_scaling_asked_again_with_other_settings_is_redone_with_those_settings_for_the_new_shape()
    {
        UIFullWidthAdjustor Scaled(string name)
        {
            var obj = UiFactory.AddChild(mScreens.Root!.Transform, name);
            var adjustor = obj.AddComponent<UIFullWidthAdjustor>();
            mScreens.Frames(1);
            // the default aspect leaves a 16:9 window alone; 0 covers it by width
            adjustor.aspect = 0f;
            adjustor.ReStart();
            return adjustor;
        }

        var early = Scaled("Early");
        Assert.Equal(1.005f, early.Transform.LocalScale.X, 0.0001f);
        Resize(1000, 750);
        var fresh = Scaled("Fresh");
        // both rules apply on a 4:3 window: (4/3) ÷ 1.777778 + 0.005, then (4/3) ÷ D + 0.005
        Assert.Equal(0.755f * 0.7546f, fresh.Transform.LocalScale.X, 0.001f);
        Assert.Equal(fresh.Transform.LocalScale.X, early.Transform.LocalScale.X, 0.00001f);
    }
}

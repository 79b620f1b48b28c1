/*
 * Exercises the exported engine and widget classes from Lua and checks the effect on the C#
 * objects behind them. The constructor builds a small UI under "UI Root" (a label, a text input
 * and a grid of three cells) and registers the exports on a bare LuaState, with no script manager
 * involved. Scripts reach the scene through World.Current, so their paths must match the names
 * given there. Tests usually look from both sides: values the script returns, and the same objects
 * read in C#.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using ScriptBinding;
using Widgets;

namespace Shell.Tests.Script;

/// <summary>The engine and widget classes as the game's scripts use them, in a real LuaJIT state over a headless world.</summary>
public sealed class EngineWidgetExportTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("exports-").FullName;
    private readonly World mWorld;
    private readonly LuaState mLua = new();
    private readonly SceneObject mScreen;

    public EngineWidgetExportTests()
    {
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        var root = UiFactory.CreateRoot(mWorld);
        mScreen = UiFactory.AddChild(root.Transform, "Screen");
        UiFactory.AddLabel(mScreen.Transform, "Title", "old", 24, 1);
        var input = UiFactory.AddChild(mScreen.Transform, "Account");
        UiFactory.AddCollider(input);
        var inputLabel = UiFactory.AddLabel(input.Transform, "Label", "", 24, 2);
        input.AddComponent<TextInput>().Label = inputLabel;
        var grid = UiFactory.AddChild(mScreen.Transform, "Grid").AddComponent<Grid>();
        // The cells are created without positions of their own; the width of 100 takes effect when
        // the grid is repositioned.
        grid.CellWidth = 100;
        for (var i = 0; i < 3; i++) UiFactory.AddChild(grid.Transform, "Cell" + i);
        Shell.ScriptExports.RegisterAll(mLua);
    }

    public void Dispose()
    {
        // The script state goes first, while the world its objects belong to still exists.
        mLua.Dispose();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    private object?[] Run(string code) => mLua.DoString(code);

    [Fact]
    public void Scripts_walk_the_scene_and_change_objects_and_transforms()
    {
        // Child indexes count from zero as in C#, not from one as in Lua tables: GetChild(2) is
        // Cell2. The vector is assigned whole, and a single coordinate is read back through
        // ScriptValues.Y.
        var results = Run("""
            local screen = World.Current:Find("UI Root").Transform:Find("Screen")
            local grid = screen:Find("Grid")
            grid:GetChild(1).SceneObject:SetActive(false)
            grid:GetChild(2).LocalPosition = ScriptValues.Vector3(5, -7, 0)
            return screen.SceneObject.Name, grid.ChildCount, grid:GetChild(1).SceneObject.ActiveSelf,
                grid:GetChild(0).Parent.SceneObject.Name, ScriptValues.Y(grid:GetChild(2).LocalPosition), screen:Find("Nope")
            """);
        // ChildCount stays 3 although Cell1 was switched off, so inactive children count. A path
        // that finds nothing gives nil, which arrives as null.
        Assert.Equal(new object?[] { "Screen", 3.0, false, "Grid", -7.0, null }, results);
        Assert.Equal(new Vector3(5, -7, 0), mScreen.Transform.Find("Grid/Cell2")!.LocalPosition);
    }

    [Fact]
    public void Scripts_set_label_text_and_colour_and_read_a_text_input()
    {
        mScreen.Transform.Find("Account")!.SceneObject.GetComponent<TextInput>()!.Value = "hero001";
        var results = Run("""
            local title = SceneHelper.GetComponent(World.Current:Find("UI Root"), "Screen/Title", "Label")
            title.Text = "登录"
            title.Color = ScriptValues.Color(255, 200, 0)
            local input = SceneHelper.GetComponent(World.Current:Find("UI Root"), "Screen/Account", "TextInput")
            input.InputType = InputType.Password
            return input.Value, ScriptValues.ColorHex(title.Color)
            """);
        // The colour was made from three channels, so alpha defaults to full: 255, 200, 0 becomes
        // FF, C8, 00, followed by FF.
        Assert.Equal(new object?[] { "hero001", "FFC800FF" }, results);
        var label = mScreen.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!;
        // Reading the label in C# shows that the script changed the component itself, and that the
        // Chinese text survived the crossing.
        Assert.Equal(("登录", new Color32(255, 200, 0)), (label.Text, label.Color));
        Assert.Equal(InputType.Password, mScreen.Transform.Find("Account")!.SceneObject.GetComponent<TextInput>()!.InputType);
    }

    [Fact]
    public void A_script_click_handler_runs_with_the_clicked_object_and_grids_reposition()
    {
        // EventListener.Get leaves a listener on the account object, which is how the C# lines
        // below find it. The Lua function is assigned to OnClick as a delegate.
        Run("""
            clicked = nil
            local account = SceneHelper.GetObject(World.Current:Find("UI Root"), "Screen/Account")
            EventListener.Get(account).OnClick = function(go) clicked = go.Name end
            SceneHelper.GetComponent(World.Current:Find("UI Root"), "Screen/Grid", "Grid"):Reposition()
            """);
        var account = mScreen.Transform.Find("Account")!.SceneObject;
        // The delegate is invoked directly, so no pointer input or hit test takes part.
        account.GetComponent<EventListener>()!.OnClick!(account);
        Assert.Equal(new object?[] { "Account" }, Run("return clicked"));
        // No frame runs in this test, so the script's Reposition call is what placed the cells:
        // Cell1 lies one cell width, 100, from the start.
        Assert.Equal(100f, mScreen.Transform.Find("Grid/Cell1")!.LocalPosition.X);
    }

    [Fact]
    public void Scripts_read_time_screen_and_application_facts_and_keep_preferences()
    {
        // A single frame is run so that FrameCount reads 1.
        mWorld.Frame(1f / 60f);
        // The width of 1334 is the one a new world starts with, since nothing here sets a size.
        // Either desktop platform code is accepted, so the result does not depend on how the tests
        // are hosted.
        var results = Run("""
            local world = World.Current
            world.Preferences:SetString("LastAccount", "hero001")
            return world.Time.FrameCount, world.Screen.Width, world.App.Platform == PlatformCode.DevelopmentHost or world.App.Platform == PlatformCode.DesktopPlayer,
                world.Preferences:GetString("LastAccount", "")
            """);
        Assert.Equal(new object?[] { 1.0, 1334.0, true, "hero001" }, results);
        Assert.Equal("hero001", mWorld.Preferences.GetString("LastAccount"));
    }

    [Theory]
    [InlineData("World.Current:Find('UI Root').ActiveSelf = false")]
    [InlineData("World.Current:Find('UI Root').Transform.ChildCount = 3")]
    public void Writing_a_read_only_member_raises_a_script_error(string code)
    {
        // The write has to fail loudly; an assignment that was silently ignored would leave a
        // script author with no sign of the mistake.
        Assert.Throws<LuaScriptException>(() => Run(code));
    }
}

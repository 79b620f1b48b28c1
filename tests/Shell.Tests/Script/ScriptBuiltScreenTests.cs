/*
 * Runs a Lua script that builds a whole shop screen through the exported classes, then inspects
 * the result from C# and clicks its button through simulated pointer input. BuildShop returns the
 * objects to inspect, and its click handler stores the clicked object's name in the global
 * clicked, which the test reads at the end. ScreenWorld supplies the UI root and the frames.
 */
using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Script;
using Shell.Tests.Screens;
using Widgets;

namespace Shell.Tests.Script;

/// <summary>A script builds a screen from nothing (no template) on the exported engine and widget classes, and a
/// player's click on it reaches the script.</summary>
public sealed class ScriptBuiltScreenTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly LuaState mLua = new();

    public ScriptBuiltScreenTests() => ScriptExports.RegisterAll(mLua);

    public void Dispose()
    {
        // The script state goes first, while the scene objects its values refer to still exist.
        mLua.Dispose();
        mWorld.Dispose();
    }

    /// <summary>
    /// Buy keeps its default position and so sits at the centre of the screen, while the title is
    /// moved 200 up out of the way. The face is sized before FitToWidget, so the collider takes its
    /// 160 by 60. The last two results check that GetComponent yields the same object as
    /// AddComponent, and that an unknown widget name gives nil.
    /// </summary>
    private const string BuildShop = """
        local root = SceneHelper.GetUIRoot()
        local screen = SceneObject('Shop', root)
        local panel = ScriptScene.AddComponent(screen, 'Panel')
        panel.Depth = 40

        local title = SceneObject('Title', screen.Transform)
        local label = ScriptScene.AddComponent(title, 'Label')
        label.Text = '商店'
        label.FontSize = 30
        label.Width, label.Height = 200, 40
        title.Transform.LocalPosition = ScriptValues.Vector3(0, 200, 0)

        local buy = SceneObject('Buy', screen.Transform)
        local face = ScriptScene.AddComponent(buy, 'Sprite')
        face.Width, face.Height = 160, 60
        face.Color = ScriptValues.Color(200, 60, 40)
        ScriptScene.AddComponent(buy, 'BoxCollider'):FitToWidget()
        EventListener.Get(buy).OnClick = function(go) clicked = go.Name end

        local list = SceneObject('List', screen.Transform)
        local grid = ScriptScene.AddComponent(list, 'Grid')
        grid.CellWidth, grid.MaxPerLine = 100, 3
        for i = 1, 5 do ScriptScene.AddComponent(SceneObject('Item' .. i, list.Transform), 'Label').Text = 'item ' .. i end
        grid:Reposition()
        return screen, label, ScriptScene.GetComponent(buy, 'Sprite') == face, ScriptScene.AddComponent(buy, 'NoSuchWidget')
        """;

    [Fact]
    public void A_script_builds_a_screen_without_a_template_and_a_click_on_it_reaches_the_script()
    {
        var built = mLua.DoString(BuildShop);
        var screen = Assert.IsType<SceneObject>(built[0]);
        Assert.Equal(new object?[] { true, null }, built[2..]);
        // Lets the new widgets go through their first frames before layout and input are checked.
        mWorld.Frames(2);

        Assert.Same(SceneHelperRoot(), screen.Transform.Parent);
        Assert.Equal("商店", Assert.IsType<Label>(built[1]).Text);
        Assert.Equal(40, screen.GetComponent<Panel>()!.Depth);
        var items = screen.Transform.Find("List")!;
        Assert.Equal(5, items.ChildCount);
        // three to a row, 100 apart; the fourth starts the next row
        var grid = items.SceneObject.GetComponent<Grid>()!;
        // Index 2 is the third item of the first row: 2 × 100 = 200 across. Index 3 wraps to x =
        // 0, one cell height down, which is negative because y points up.
        Assert.Equal(new Vector3(200, 0, 0), items.GetChild(2).LocalPosition);
        Assert.Equal(new Vector3(0, -grid.CellHeight, 0), items.GetChild(3).LocalPosition);

        // a press and release at the middle of the screen, where the button is
        var world = mWorld.World;
        world.Input.SetPointer(new Vector2(world.Screen.Width / 2f, world.Screen.Height / 2f));
        // Press and release fall in separate frames, so the input code sees the button down in one
        // and up in the next.
        world.Input.SetButton(0, true);
        mWorld.Frames(1);
        world.Input.SetButton(0, false);
        mWorld.Frames(1);

        Assert.Equal("Buy", mLua.DoString("return clicked")[0]);
    }

    private static Transform SceneHelperRoot() => Shell.Util.SceneHelper.GetUIRoot()!;
}

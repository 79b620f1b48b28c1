/*
 * Drives list layouts from Lua scripts and checks the outcome both in Lua and on the C# component.
 * The constructor registers the exports and publishes the scene's content object and cell template
 * as globals, so a test adds its layout in C# first and the script then finds that same component
 * through `content`. Layout work happens as the scene's frames run, so tests call Frames(2) before
 * looking at the objects. xUnit builds a new instance for each test, so neither scene nor Lua
 * globals carry over.
 */
using ScriptBinding;
using Shell.Ui;

namespace Shell.Tests.Lists;

/// <summary>The list layouts as the scripts reach them through the generated registration, in a real LuaJIT state.</summary>
public sealed class ListLayoutScriptTests : IDisposable
{
    private readonly ListScene mScene = new();
    private readonly LuaState mLua = new();

    public ListLayoutScriptTests()
    {
        Shell.ScriptExports.RegisterAll(mLua);
        mLua.SetGlobal("content", mScene.Content);
        mLua.SetGlobal("template", ListScene.Renderer);
    }

    public void Dispose()
    {
        // The Lua state goes first because its globals still refer to objects of the scene.
        mLua.Dispose();
        mScene.Dispose();
    }

    [Fact]
    public void A_script_made_list_creates_its_objects_through_on_create_and_fills_every_index_through_on_update()
    {
        var list = mScene.Content.AddComponent<UIListLayoutVertical>();
        mLua.DoString("""
            list = SceneHelper.GetComponent(content, "", "UIListLayoutVertical")
            made, seen, bad = 0, {}, {}
            list.onCreate = function(obj) made = made + 1 end
            list.onUpdate = function(obj, index)
                if index < 1 or index > 20 then bad[#bad + 1] = index end
                seen[index] = obj.Name
            end
            list.ItemRenderer = template
            list.DataCount = 20
            list:InvalidateData()
            """);
        // The 500-high view needs only 7 cells of height 100 at this offset, so 7 objects serve 20
        // items. Lua numbers come back as doubles, hence 7.0.
        mScene.Frames(2);
        Assert.Equal(new object?[] { 7.0, 20.0 }, mLua.DoString("return made, list.DataCount"));
        Assert.Equal(new object?[] { 7.0 }, mLua.DoString("local n = 0 for _ in pairs(seen) do n = n + 1 end return n"));

        // 40 steps of 37 move the view by 1480, which brings the last cell (1900 to 2000) into
        // sight. Script indices run from 1 to 20, so `seen[20]` is the last item.
        for (var i = 0; i < 40; i++) mScene.ScrollBy("Vertical", 37);
        Assert.Equal(new object?[] { 20.0, 0.0, "Cell" }, mLua.DoString("local n = 0 for _ in pairs(seen) do n = n + 1 end return n, #bad, seen[20]"));
        Assert.Null(ListScene.R(list, 0).Data);
    }

    [Fact]
    public void Without_on_create_the_count_is_the_providers_and_setting_it_does_nothing()
    {
        var list = mScene.Content.AddComponent<UIListLayoutTiled>();
        mLua.SetGlobal("items", ListScene.Items(5));
        var results = mLua.DoString("""
            local list = SceneHelper.GetComponent(content, "", "UIListLayoutTiled")
            list.DataCount = 20
            local before = list.DataCount
            list.DataProvider = items
            list.DataCount = 20
            list.columnLimit = 3
            list.cellWidth = 120
            list.ItemRenderer = template
            return before, list.DataCount, list.columnLimit, list.DataProvider == items, list.ItemRenderer == template
            """);
        Assert.Equal(new object?[] { 0.0, 5.0, 3.0, true, true }, results);
        mScene.Frames(2);
        // 21 is 3 columns times 7 rows, so the object count follows the view and not the 5 items.
        // Child 2 sits in the third column, at 2 × 120.
        Assert.Equal(21, list.Children.Count);
        Assert.Equal(new System.Numerics.Vector3(240, 0, 0), list.Children[2].LocalPosition);
        Assert.Equal("item4", ListScene.R(list, 4).Data);
    }

    [Fact]
    public void A_script_hears_renderer_events_through_its_handler_which_it_may_write_but_not_read()
    {
        var list = mScene.Content.AddComponent<UIListLayoutHorizontalTiled>();
        list.ItemRenderer = ListScene.Renderer;
        list.DataProvider = ListScene.Items(4);
        mScene.Frames(2);
        // The handler is set after the frames above built the renderers, so the event raised below
        // must reach it from an object that already existed.
        mLua.DoString("""
            list = SceneHelper.GetComponent(content, "", "UIListLayoutHorizontalTiled")
            heard = nil
            list.EventHandler = function(kind, data) heard = kind .. " " .. data end
            list.rowLimit = 1
            list:InvalidateRender()
            list:InvalidateBounds()
            """);
        ListScene.R(list, 3).eventHandler!("Selected", "item3");
        Assert.Equal(new object?[] { "Selected item3" }, mLua.DoString("return heard"));
        // With one row, item 3 moves to column 3, at x = 3 × 100. No frame runs in between, so the
        // new limit has taken effect by the time the script returns.
        Assert.Equal(new System.Numerics.Vector3(300, 0, 0), list.Children[3].LocalPosition);

        var e = Assert.Throws<LuaScriptException>(() => mLua.DoString("return list.EventHandler"));
        Assert.Contains("EventHandler", e.Message);
    }
}

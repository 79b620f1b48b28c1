/*
 * Rebuilds the city module from a changed template and checks the swap, the refusal and the
 * failure. The tests first define a global Game table in Lua, show the old city, replace the
 * bundle's text and call ModuleManager.Rebuild, which consults Game.ModuleRebuilt. A true result
 * completes the swap; a missing function or false returns null, and an error reaches the caller,
 * with the old city kept in both cases.
 */
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Resources;
using Shell.Script;

namespace Shell.Tests.Screens;

/// <summary>
/// A shell-owned module built again from a changed template while the game runs: the new instance takes the old
/// one's place and is handed to the scripts (real LuaJIT) to dress; without the scripts' consent the old one stays.
/// </summary>
public sealed class ModuleRebuildTests : IDisposable
{
    private const string Bundle = "test/modules.vessk3d";
    private readonly ScreenWorld mWorld = new();
    private readonly Transform mLayer;

    /// <summary>
    /// StayingController is registered before any city is shown because the template names it as a
    /// component, and the script manager has to exist before a test runs its Lua text.
    /// </summary>
    public ModuleRebuildTests()
    {
        AssetManager.ComponentTypes.Register(typeof(StayingController));
        _ = new SceneObject(mWorld.World, SceneName.APP_OBJECT);
        ScriptManager.GetInstance().AddManager<LuaManager>(ManagerName.Lua);
        mLayer = Widgets.UiFactory.AddChild(mWorld.Root!.Transform, "Modules").Transform;
        ModuleManager.Parent = mLayer;
        mWorld.AddModules(("City", City("Old")), ("Bag", ScreenWorld.Module("Bag")));
    }

    /// <summary>
    /// Lua is closed while the world still exists; the null check covers a missing manager.
    /// </summary>
    public void Dispose()
    {
        ScriptManager.LuaManager?.Close();
        mWorld.Dispose();
    }

    /// <summary>
    /// The two versions differ only in the name of the child, so finding "Old" or "New" tells which
    /// template an instance was built from.
    /// </summary>
    private static string City(string part) => $"object City\n  component StayingController\n  end\n  object {part}\n  end\nend\n";

    private static void Scripts(string game) => ScriptManager.LuaManager!.Lua!.DoString(game);

    /// <summary>The city shown with a module above it, then its template changed in a new bundle file.</summary>
    private (SceneObject City, SceneObject Bag) ShowCityUnderBag(bool cityActive)
    {
        ModuleManager.Show("City", false);
        var city = ModuleManager.LiveCurrent!;
        // Set by hand so that the tests can see whether Rebuild moves this reference to the new
        // instance.
        ModuleManager.City = city;
        ModuleManager.Show("Bag", false);
        city.SetActive(cityActive);
        mWorld.Frames(1);
        // The old bundle is dropped before the changed text is added, so the rebuild finds "New".
        // The city already on show stays in use.
        AssetManager.Instace.UnloadBundle(Bundle, false);
        mWorld.AddModules(("City", City("New")), ("Bag", ScreenWorld.Module("Bag")));
        return (city, ModuleManager.LiveCurrent!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_new_template_takes_the_old_place_and_the_scripts_dress_it(bool cityActive)
    {
        // The hook notes whether ModuleManager.City is already the new object, renames its child
        // as a visible mark and returns true to accept it.
        Scripts("""
            dressed = {}
            Game = { ModuleRebuilt = function(name, go)
                dressed[#dressed + 1] = name .. ":" .. tostring(go == ModuleManager.City)
                go.Transform:Find("New").SceneObject.Name = "Dressed"
                return true
            end }
            """);
        var (old, bag) = ShowCityUnderBag(cityActive);

        var fresh = ModuleManager.Rebuild(old);
        mWorld.Frames(1);

        Assert.NotNull(fresh);
        Assert.True(old.IsDestroyed);
        // Order matters here: the new city must take the first place among the children, or it
        // would no longer lie below the bag.
        Assert.Equal(["City", "Bag"], mLayer.Children.Select(c => c.SceneObject.Name));
        Assert.NotNull(fresh!.Transform.Find("Dressed"));
        Assert.Equal(cityActive, fresh.ActiveSelf);
        Assert.Same(fresh, ModuleManager.City);
        Assert.Same(bag, ModuleManager.Current);
        // A single entry ending in "true" shows that the hook ran once and that ModuleManager.City
        // pointed at the new instance by then.
        Assert.Equal(["City:true"], ScriptManager.LuaManager!.Lua!.DoString("return table.concat(dressed, '|')"));
        Assert.Empty(mWorld.Errors);
    }

    /// <summary>
    /// Consent can be lacking in two ways: the scripts define no hook at all, or the hook returns
    /// false.
    /// </summary>
    [Theory]
    [InlineData("Game = {}")]
    [InlineData("Game = { ModuleRebuilt = function(name, go) return false end }")]
    public void Scripts_that_do_not_take_the_new_instance_keep_the_old_one(string game)
    {
        Scripts(game);
        ModuleManager.Show("City", false);
        var old = ModuleManager.LiveCurrent!;
        AssetManager.Instace.UnloadBundle(Bundle, false);
        mWorld.AddModules(("City", City("New")));

        Assert.Null(ModuleManager.Rebuild(old));
        mWorld.Frames(1);

        Assert.False(old.IsDestroyed);
        Assert.Same(old, ModuleManager.Current);
        // One child only, so the refused instance was not left behind beside the old one.
        Assert.Equal(["City"], mLayer.Children.Select(c => c.SceneObject.Name));
        Assert.NotNull(old.Transform.Find("Old"));
    }

    [Fact]
    public void A_script_error_while_dressing_surfaces_with_the_old_instance_back_in_place()
    {
        Scripts("Game = { ModuleRebuilt = function(name, go) error('no bar in ' .. name) end }");
        var (old, bag) = ShowCityUnderBag(cityActive: true);

        var error = Assert.Throws<LuaScriptException>(() => ModuleManager.Rebuild(old));
        mWorld.Frames(1);

        Assert.Contains("no bar in City", error.Message);
        Assert.False(old.IsDestroyed);
        // The hook sees the new city in this reference during a rebuild, so after an error it has
        // to point at the old one again.
        Assert.Same(old, ModuleManager.City);
        Assert.Same(bag, ModuleManager.Current);
        Assert.Equal(["City", "Bag"], mLayer.Children.Select(c => c.SceneObject.Name));
    }
}

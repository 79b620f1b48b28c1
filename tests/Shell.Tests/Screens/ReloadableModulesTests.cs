/*
 * Drives ModuleManager through real module switches in a ScreenWorld, then asks ReloadableModules
 * which shown modules can take a change in place, which screen is still working, and which modules
 * a set of bundles reaches. The constructor puts three module templates into one bundle and sets
 * the manager's parent and script hooks, and the tests then open modules in order through Show.
 * The manager's state is static, so ScreenWorld resets it both when it is made and when it is
 * disposed.
 */
using Engine.Scene;
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Screens;

/// <summary>
/// Which shown modules a changed bundle is taken into while the game runs, over real module switching: the city
/// under a script module, a screen that finishes its work first, and bundles of one screen or shared by all.
/// </summary>
public sealed class ReloadableModulesTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();

    public ReloadableModulesTests()
    {
        // The City template names its controller only as text, so the type is registered before
        // any module is loaded.
        AssetManager.ComponentTypes.Register(typeof(StayingController));
        mWorld.AddModules(
            ("Login", ScreenWorld.Module("Login")),
            ("Loading", ScreenWorld.Module("Loading", "Controller")),
            ("City", ScreenWorld.Module("City", "StayingController")));
        ModuleManager.Parent = Widgets.UiFactory.AddChild(mWorld.Root!.Transform, "Modules").Transform;
        ModuleManager.LuaModule = new() { ["Login"] = "Login" };
        ModuleManager.LuaModuleOpen = _ => { };
        ModuleManager.LuaModuleClose = _ => { };
    }

    public void Dispose() => mWorld.Dispose();

    private SceneObject? Show(string name)
    {
        ModuleManager.Show(name, name == "Login");
        // City keeps pointing at this module after a later Show moves LiveCurrent on to the next
        // one.
        if (name == "City") ModuleManager.City = ModuleManager.LiveCurrent;
        return ModuleManager.LiveCurrent;
    }

    [Theory]
    [InlineData("", "", null)]
    [InlineData("City", "City", null)]
    [InlineData("City,Login", "City,Login", null)]
    [InlineData("Login", "Login", null)]
    [InlineData("Loading", "", "Loading")]
    [InlineData("City,Loading", "", "Loading")]
    public void The_city_and_a_script_module_reload_in_place_and_a_working_screen_is_waited_for(string shownNames, string expected, string? working)
    {
        // The empty string of the first row yields no names, so nothing is shown. In the last row
        // City opens before Loading, yet Shown is empty: a working screen holds back the city too.
        foreach (var name in shownNames.Split(',', StringSplitOptions.RemoveEmptyEntries)) Show(name);

        Assert.Equal(expected, string.Join(",", ReloadableModules.Shown().Select(m => m.Name)));
        Assert.Equal(working, ReloadableModules.Working());
    }

    [Fact]
    public void Before_the_scripts_run_nothing_reloads_in_place()
    {
        // With the hook left in place City would be listed, as the "City" row above shows.
        ModuleManager.LuaModuleOpen = null;
        Show("City");
        Assert.Empty(ReloadableModules.Shown());
    }

    [Theory]
    [InlineData("test/modules.vessk3d", "City")]
    [InlineData("test/login.vessk3d", "Login")]
    [InlineData("test/modules.vessk3d,test/login.vessk3d", "City,Login")]
    [InlineData("textures/common.vessk3d", "City,Login")]
    [InlineData("test/login.vessk3d,textures/common.vessk3d", "City,Login")]
    public void A_changed_bundle_reaches_the_modules_whose_template_it_holds_and_a_shared_one_reaches_all(string bundles, string expected)
    {
        Show("City");
        Show("Login");
        // AddModules recorded both templates under test/modules.vessk3d. Moving Login's record
        // gives the two modules different bundles, and it happens after both are shown because
        // this class writes no test/login.vessk3d to load from.
        AssetManager.Instace.dicABName[Path.GetFileName(AssetURI.GetModulePath("Login"))] = "test/login.vessk3d";

        var reached = ReloadableModules.Reached(ReloadableModules.Shown(), bundles.Split(','));

        Assert.Equal(expected, string.Join(",", reached.Select(m => m.Name)));
    }
}

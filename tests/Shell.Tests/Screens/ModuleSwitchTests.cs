/*
 * Switches modules through ModuleManager over small bundles and checks who closes what. Login is
 * owned by the scripts, City carries the controller that stays, and Bag and Hero are ordinary
 * modules that close. The constructor points the two Lua delegates at lists, so a test reads from
 * mOpened and mClosed what the scripts were told. Tests run a frame before they check that an
 * object was destroyed or survived.
 */
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Tests.Screens;

namespace Shell.Tests.Screens;

/// <summary>Module switching over real bundles: script hand-off, the staying city controller, "Main", repeats and failures.</summary>
public sealed class ModuleSwitchTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly List<string> mOpened = new();
    private readonly List<string> mClosed = new();
    private readonly Transform mLayer;

    public ModuleSwitchTests()
    {
        AssetManager.ComponentTypes.Register(typeof(StayingController));
        mWorld.AddModules(
            ("Login", ScreenWorld.Module("Login")),
            ("Bag", ScreenWorld.Module("Bag")),
            ("Hero", ScreenWorld.Module("Hero", "Controller")),
            ("City", ScreenWorld.Module("City", "StayingController")));
        mLayer = Widgets.UiFactory.AddChild(mWorld.Root!.Transform, "Modules").Transform;
        ModuleManager.Parent = mLayer;
        // An entry in this table makes the name script-owned; the other three modules have none
        // and belong to the shell.
        ModuleManager.LuaModule = new() { ["Login"] = "Login" };
        ModuleManager.LuaModuleOpen = mOpened.Add;
        ModuleManager.LuaModuleClose = mClosed.Add;
    }

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Returns the live current module, so it yields null in spite of the annotation when the show
    /// produced none.
    /// </summary>
    private SceneObject ShowAndGet(string name, bool isLua = false)
    {
        ModuleManager.Show(name, isLua);
        return ModuleManager.LiveCurrent!;
    }

    [Fact]
    public void A_script_owned_name_asked_by_the_shell_only_goes_to_the_scripts()
    {
        // With false the request comes from the shell, so it only calls LuaModuleOpen and loads
        // nothing. The later call with true loads the module and does not notify the scripts
        // again, hence still one entry in mOpened.
        ModuleManager.Show("Login", false);
        Assert.Equal(["Login"], mOpened);
        Assert.Null(ModuleManager.LiveCurrent);

        var login = ShowAndGet("Login", isLua: true);
        Assert.Equal("Login", login.Name);
        Assert.Same(mLayer, login.Transform.Parent);
        Assert.Equal(["Login"], mOpened);
    }

    [Fact]
    public void Leaving_a_script_owned_module_tells_the_scripts_and_leaves_the_object_to_them()
    {
        var login = ShowAndGet("Login", isLua: true);
        var bag = ShowAndGet("Bag");
        mWorld.Frames(1);

        Assert.Equal(["Login"], mClosed);
        // The scripts are told to close it, but here they only record the name, so the object has
        // to survive the frame.
        Assert.False(login.IsDestroyed);
        Assert.Equal("Bag", bag.Name);
    }

    /// <summary>
    /// Bag has no controller and Hero has one that does not stay; both must close.
    /// </summary>
    [Theory]
    [InlineData("Bag")]
    [InlineData("Hero")]
    public void A_closable_module_is_destroyed_when_another_is_shown(string first)
    {
        var closable = ShowAndGet(first);
        var city = ShowAndGet("City");
        mWorld.Frames(1);

        Assert.True(closable.IsDestroyed);
        Assert.Same(city, ModuleManager.Current);
        Assert.Empty(mClosed);
    }

    [Fact]
    public void The_city_stays_underneath_the_next_module_and_Main_keeps_it()
    {
        var city = ShowAndGet("City");
        var bag = ShowAndGet("Bag");
        mWorld.Frames(1);
        Assert.False(city.IsDestroyed);
        Assert.Same(bag, ModuleManager.Current);

        ModuleManager.Show(ModuleManager.MainName, false);
        mWorld.Frames(1);
        Assert.True(bag.IsDestroyed);
        Assert.Null(ModuleManager.LiveCurrent);

        // Showing "Main" left no live current module, so the city is put back by hand to test
        // "Main" with a staying module as the current one.
        ModuleManager.Current = city;
        ModuleManager.Show(ModuleManager.MainName, false);
        mWorld.Frames(1);
        Assert.Same(city, ModuleManager.Current);
        Assert.False(city.IsDestroyed);
        // The city was not loaded a second time: one child of that name remains in the layer.
        Assert.Single(mLayer.Children, c => c.SceneObject.Name == "City");
    }

    [Fact]
    public void Showing_the_current_module_again_reloads_nothing()
    {
        var bag = ShowAndGet("Bag");
        ModuleManager.Show("Bag", false);
        mWorld.Frames(1);
        Assert.Same(bag, ModuleManager.Current);
        Assert.False(bag.IsDestroyed);
        Assert.Single(mLayer.Children);
    }

    [Fact]
    public void A_module_that_does_not_load_leaves_no_current_after_closing_the_previous_one()
    {
        var bag = ShowAndGet("Bag");
        ModuleManager.Show("Nowhere", false);
        mWorld.Frames(1);
        // The previous module is closed even though the new one cannot be loaded, so a failed show
        // does not fall back to it.
        Assert.True(bag.IsDestroyed);
        Assert.Null(ModuleManager.LiveCurrent);
    }

    [Fact]
    public void An_extra_layer_hides_the_city_and_leaves_the_current_module()
    {
        var city = ShowAndGet("City");
        ModuleManager.City = city;
        // This overload takes the parent and returns the new object. The city is hidden but
        // remains Current, so the extra layer stands outside the normal switching.
        var layer = ModuleManager.Show("Bag", mWorld.Root!.Transform, true)!;

        Assert.False(city.ActiveSelf);
        Assert.Same(city, ModuleManager.Current);
        Assert.Same(mWorld.Root.Transform, layer.Transform.Parent);
        // A module that cannot be loaded gives null and no exception.
        Assert.Null(ModuleManager.Show("Nowhere", null, false));
    }

    [Fact]
    public void Hiding_the_scripts_current_module_tells_them_once()
    {
        var login = ShowAndGet("Login", isLua: true);
        ModuleManager.Hide();
        mWorld.Frames(1);
        Assert.Equal(["Login"], mClosed);
        // An explicit Hide destroys the script-owned object, whereas merely showing another module
        // leaves it to the scripts.
        Assert.True(login.IsDestroyed);
        Assert.Null(ModuleManager.Current);
    }

    [Fact]
    public void Hiding_a_copy_named_like_the_scripts_current_module_tells_them_and_keeps_the_current()
    {
        var login = ShowAndGet("Login", isLua: true);
        var copy = AssetManager.Instace.LoadModule("Login")!;
        ModuleManager.Hide(copy, false);
        mWorld.Frames(1);
        // Showing Login adds nothing to mClosed, so both entries come from hiding the copy, which
        // shares the name of the current module. Login itself remains current.
        Assert.Equal(["Login", "Login"], mClosed);
        Assert.True(copy.IsDestroyed);
        Assert.Same(login, ModuleManager.Current);
    }

    [Fact]
    public void A_module_closed_by_the_panel_manager_counts_as_none()
    {
        var app = new SceneObject(mWorld.World, SceneName.APP_OBJECT);
        var panels = app.AddComponent<PanelManager>();
        var bag = ShowAndGet("Bag");
        // A name that does not match the open module leaves it alone.
        panels.Close("Hero");
        mWorld.Frames(1);
        Assert.False(bag.IsDestroyed);
        panels.Close("Bag");
        mWorld.Frames(1);
        Assert.True(bag.IsDestroyed);
        Assert.Null(ModuleManager.LiveCurrent);
        // Current still refers to the destroyed object while LiveCurrent gives null, so code that
        // needs a usable module must ask LiveCurrent.
        Assert.Same(bag, ModuleManager.Current);
    }
}

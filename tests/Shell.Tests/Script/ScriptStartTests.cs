/*
 * Runs the update screen's script start against a test world and checks what the scripts leave
 * behind in the shell's static state. The constructor registers the script, panel and message
 * managers with the process-wide ScriptManager, so a test begins with a live script host; Dispose
 * closes that host and clears the module table and delegates that a start fills in. One test runs
 * the bundled game scripts, and another swaps in a folder of small scripts that record the order
 * of calls. The remaining two read bundle assets through the loader and start with the host
 * closed.
 */
using Engine.Scene;
using Shell.Core;
using Shell.Script;
using Shell.Tests.Screens;
using Widgets;

namespace Shell.Tests.Script;

/// <summary>
/// The script start of the update screen over the real content build: the scripts come out of the script bundles
/// through the loader, and the game's own scripts open the login screen.
/// </summary>
public sealed class ScriptStartTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly SceneObject mApp;

    public ScriptStartTests()
    {
        mApp = new SceneObject(mWorld.World, SceneName.APP_OBJECT);
        var registry = ScriptManager.GetInstance();
        registry.AddManager<LuaManager>(ManagerName.Lua);
        registry.AddManager<PanelManager>(ManagerName.Panel);
        registry.AddManager<MessageManager>(ManagerName.Message);
        // Root is asserted non-null, so the screen world must have built its root by the end of
        // its own constructor.
        ModuleManager.Parent = mWorld.Root!.Transform;
    }

    public void Dispose()
    {
        // These statics outlive the test instance, so a module table left here would show up in
        // the next test. The host is closed while the world it lives in still exists.
        ScriptManager.LuaManager?.Close();
        ModuleManager.LuaModule = null;
        ModuleManager.LuaModuleOpen = ModuleManager.LuaModuleClose = null;
        mWorld.Dispose();
    }

    /// <summary>
    /// Looked up on each use because the call-order test removes the manager and adds another; a
    /// cached reference would still point at the removed one.
    /// </summary>
    private LuaManager Lua => ScriptManager.LuaManager!;

    [Fact]
    public void The_game_scripts_start_from_the_bundles_and_open_the_login_screen()
    {
        new ScriptStart().Start();
        mWorld.Frames(3);

        // The keys are sorted first, so the check does not depend on the order in which the script
        // table was enumerated.
        Assert.Equal(["Attribute", "Campaign", "Chat", "Create", "Heroes", "Login", "Sign"], ModuleManager.LuaModule!.Keys.Order());
        Assert.Equal([1, 0], ScriptManager.MessageManager!.LuaMessageEvent!["RegisterSucceed"]);
        Assert.NotNull(ModuleManager.LuaModuleOpen);
        var login = ModuleManager.LiveCurrent;
        Assert.Equal("Login", login?.Name);
        // the login screen's script dressed it: the background picture, the atlas and the click handlers
        Assert.NotNull(login!.Transform.Find("Background")!.SceneObject.GetComponent<TextureWidget>()!.Texture);
        Assert.NotNull(login.Transform.Find("Window/Login")!.SceneObject.GetComponent<Sprite>()!.Atlas);
        Assert.NotNull(login.Transform.Find("Window/Login")!.SceneObject.GetComponent<EventListener>()?.OnClick);
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void A_script_read_with_or_without_its_extension_is_the_same_bundle_asset()
    {
        new ScriptStart().Start();
        var loader = new LuaLoader();
        loader.AddBundle("lua/lua.vessk3d");
        var withExtension = loader.ReadFile("Main.lua");
        Assert.NotNull(withExtension);
        // The comparison is of content: both spellings must yield the same script, and the next
        // check shows that a folder prefix makes no difference to LoginPanel either.
        Assert.Equal(withExtension, loader.ReadFile("Main"));
        Assert.Equal(loader.ReadFile("ui/LoginPanel"), loader.ReadFile("LoginPanel.lua"));
        // An unknown script is reported as null and not as an exception.
        Assert.Null(loader.ReadFile("NoSuchScript"));
        loader.Close();
    }

    [Fact]
    public void The_start_calls_the_scripts_in_order_with_the_tables_read_before_Initialize()
    {
        var folder = Directory.CreateTempSubdirectory("start-order-").FullName;
        try
        {
            // Main.lua creates the global trace table that everything else appends to, so loading
            // Game.lua first would fail on a nil value.
            File.WriteAllText(Path.Combine(folder, "Main.lua"), """
                trace = { "Main.lua" }
                function Main() trace[#trace + 1] = "Main" end
                """);
            // Initialize records whether the shell has already bound ModuleOpen, so
            // "Initialize:true" in the trace proves that the tables were read before it ran.
            File.WriteAllText(Path.Combine(folder, "Game.lua"), """
                trace[#trace + 1] = "Game"
                ModuleName = { Login = "Login" }
                LuaMessageEvent = { RegisterSucceed = { 7, 1 } }
                Protocal = { ["99-1"] = { "login", 0, 1, 0, 0 } }
                network = { Initialize = function() trace[#trace + 1] = "network.Initialize" end }
                Game = {
                    Initialize = function()
                        trace[#trace + 1] = "Initialize:" .. tostring(ModuleManager.LuaModuleOpen ~= nil)
                    end,
                    ModuleOpen = function(name) trace[#trace + 1] = "ModuleOpen:" .. name end,
                    ModuleClose = function(name) trace[#trace + 1] = "ModuleClose:" .. name end,
                }
                """);
            // The constructor's host must be closed and removed first; the new one picks up the
            // folder source because the factory is set before AddManager.
            Lua.Close();
            ScriptManager.GetInstance().RemoveManager(ManagerName.Lua);
            LuaManager.FileSourceFactory = () => new FolderLuaFileSource(folder);
            ScriptManager.GetInstance().AddManager<LuaManager>(ManagerName.Lua);
            LuaManager.FileSourceFactory = null;

            new ScriptStart().Start();

            // DoString returns an array of results, hence the one-element array around the joined
            // trace.
            Assert.Equal(
                new object?[] { "Main.lua|Main|Game|network.Initialize|Initialize:true|ModuleOpen:Login" },
                Lua.Lua!.DoString("return table.concat(trace, '|')"));
            // The pair 7, 1 comes from the folder's Game.lua; the bundled scripts give 1, 0, so
            // this also shows which source was used.
            Assert.Equal([7, 1], ScriptManager.MessageManager!.LuaMessageEvent!["RegisterSucceed"]);
        }
        finally
        {
            // Cleared again for the case where a failure skipped the reset above; otherwise later
            // hosts would read from a deleted folder.
            LuaManager.FileSourceFactory = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_script_host_the_start_only_logs()
    {
        ScriptManager.LuaManager!.Close();
        // Start has to return without throwing here, and no screen may be open two frames later.
        new ScriptStart().Start();
        mWorld.Frames(2);
        Assert.Null(ModuleManager.LiveCurrent);
    }
}

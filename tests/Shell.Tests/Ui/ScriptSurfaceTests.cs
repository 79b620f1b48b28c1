/*
 * Runs Lua chunks against the registered shell types and checks the effect on the C# side. The
 * constructor registers the exports in a fresh Lua state, and the chunks then call static methods
 * such as Alert.LuaShow. Objects needed later are kept in Lua globals, because a chunk's locals
 * end with it, and DoString hands them back as the C# objects themselves.
 */
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Tests.Screens;
using Shell.Ui;

namespace Shell.Tests.Ui;

/// <summary>The alerts, modules and popups as the scripts reach them through the generated registration, in a real LuaJIT state.</summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly LuaState mLua = new();

    public ScriptSurfaceTests() => Shell.ScriptExports.RegisterAll(mLua);

    /// <summary>
    /// The Lua state closes first, as its globals may still hold objects that belong to the world.
    /// </summary>
    public void Dispose()
    {
        mLua.Dispose();
        mWorld.Dispose();
    }

    [Fact]
    public void A_script_shows_an_alert_renames_a_button_and_hears_the_close()
    {
        mLua.DoString("""
            closed = nil
            local a = Alert.LuaShow("背包已满", "提示", nil, function(detail) closed = detail end, 0)
            a.LabelYes = "整理"
            shown = a
            """);
        var alert = (Alert)mLua.DoString("return shown")[0]!;
        Assert.Equal("整理", alert.uiYesLabel!.Text);
        Assert.Equal("背包已满", alert.uiText!.Text);

        mLua.DoString("shown:OnClickNo()");
        // OnClickNo reports the detail 2, which comes back as the double 2.0 because that is how
        // Lua numbers reach C#.
        Assert.Equal(new object?[] { 2.0 }, mLua.DoString("return closed"));
        // Scripts can set LabelYes but not read it: the read raises an error that names the
        // member.
        var e = Assert.Throws<LuaScriptException>(() => mLua.DoString("return shown.LabelYes"));
        Assert.Contains("LabelYes", e.Message);
    }

    [Fact]
    public void A_script_reaches_the_toast_and_the_connect_overlay()
    {
        mLua.DoString("t = LabelAlert.Show('已复制', nil) ConnectAlert.Show(false)");
        var toast = (LabelAlert)mLua.DoString("return t")[0]!;
        Assert.Equal("已复制", toast.label!.Text);
        Assert.NotNull(ConnectAlert.Instance);
        mLua.DoString("ConnectAlert.Hide()");
        // Hide only deactivates the overlay, so Instance still refers to it afterwards.
        Assert.False(ConnectAlert.Instance!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_scripts_own_module_hand_off_runs_through_their_functions()
    {
        mWorld.AddModules(("Login", ScreenWorld.Module("Login")));
        mLua.DoString("opened = {}");
        var open = (LuaFunction)mLua.DoString("return function(name) opened[#opened + 1] = name end")[0]!;
        ModuleManager.LuaModule = new() { ["Login"] = "Login" };
        ModuleManager.LuaModuleOpen = name => open.Call(name);

        // With false as second argument, a module listed in LuaModule goes to the LuaModuleOpen
        // callback and no C# module becomes current. With true the hand-off is passed over and the
        // module opens here.
        mLua.DoString("ModuleManager.Show('Login', false)");
        Assert.Equal(new object?[] { "Login" }, mLua.DoString("return opened[1]"));
        Assert.Null(ModuleManager.LiveCurrent);
        mLua.DoString("ModuleManager.Show('Login', true)");
        Assert.Equal("Login", ModuleManager.LiveCurrent?.Name);
        Assert.Same(ModuleManager.Current, mLua.DoString("return ModuleManager.Current")[0]);
    }
}

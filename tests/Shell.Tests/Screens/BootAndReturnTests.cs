/*
 * Boots the main scene in a world without a UI root and checks the managers, the first module and
 * what a return to login leaves. The constructor registers the start scene, so both tests can load
 * SceneName.MAIN, and a frame runs before they look at the result.
 */
using Engine.Scene;
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Screens;

/// <summary>Boot with the packaged update screen of the content build, and return to login from the login module.</summary>
public sealed class BootAndReturnTests : IDisposable
{
    private readonly ScreenWorld mWorld = new(withUiRoot: false);

    public BootAndReturnTests() => StartScene.Register(mWorld.World);

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void Boot_registers_the_panel_manager_after_the_worker_and_shows_the_update_screen()
    {
        mWorld.World.Scenes.LoadNow(SceneName.MAIN);
        mWorld.Frames(1);

        var app = ScriptManager.GetInstance().AppGameManager!;
        var managers = app.Components.Select(c => c.GetType()).ToList();
        // Components lists in order, so a lower index stands for the component that comes first on
        // the application object.
        Assert.True(managers.IndexOf(typeof(ThreadManager)) < managers.IndexOf(typeof(PanelManager)));
        Assert.Same(app.GetComponent<PanelManager>(), ScriptManager.GetInstance().GetManager<PanelManager>(ManagerName.Panel));
        Assert.Equal(ModuleName.Download, ModuleManager.LiveCurrent?.Name);
        Assert.NotNull(ModuleManager.Current!.GetComponent<DownloadController>());
    }

    [Fact]
    public void Return_to_login_while_the_login_module_is_current_changes_nothing()
    {
        mWorld.World.Scenes.LoadNow(SceneName.MAIN);
        mWorld.Frames(1);
        mWorld.AddModules(("Login", ScreenWorld.Module("Login")));
        ModuleManager.Show("Login", true);
        var model = ModelManager.GetInstance();
        var app = ScriptManager.GetInstance().AppGameManager!;

        // With Login as the current module this call has to leave the model registry, the panel
        // manager and the application object as they were.
        GameManager.GetInstance().RetrunLogin();
        mWorld.Frames(1);

        Assert.Same(model, ModelManager.GetInstance());
        Assert.True(ScriptManager.GetInstance().HasManager(ManagerName.Panel));
        Assert.False(app.IsDestroyed);

        // Once the login module is destroyed and a frame has run, the same call is no longer
        // ignored and the panel manager's registration goes.
        SceneObject.Destroy(ModuleManager.Current);
        mWorld.Frames(1);
        GameManager.GetInstance().RetrunLogin();
        Assert.False(ScriptManager.GetInstance().HasManager(ManagerName.Panel));
    }
}

/*
 * Loads the MAIN scene into a World and checks the update manager and the return to login through
 * whole world frames, not by direct Update calls. UpdateManager, ModelManager, ScriptManager and
 * Config are static state, so the constructor resets the first two before the scene loads, and
 * Dispose clears what a test left behind.
 */
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Core;

public sealed class FramePumpTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("shell-pump-").FullName;
    private readonly World mWorld;

    public FramePumpTests()
    {
        UpdateManager.DisposeInstance();
        ModelManager.DisposeInstance();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        StartScene.Register(mWorld);
        mWorld.Scenes.LoadNow(SceneName.MAIN);
    }

    public void Dispose()
    {
        UpdateManager.DisposeInstance();
        ModelManager.DisposeInstance();
        ScriptManager.GetInstance().Dispose();
        Config.IsLogined = false;
        Config.InitXml = false;
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void The_boot_behaviour_pumps_the_update_manager_with_the_scaled_frame_time()
    {
        var fired = 0;
        var seen = new List<float>();
        UpdateManager.GetInstance().AddTimerHandler(() => fired++, 1f, -1);
        UpdateManager.GetInstance().AddUpdateHandler(seen.Add);
        // At double speed a frame of 0.25 s counts as 0.5 s, so four frames make 2 s and the
        // one-second timer fires twice.
        mWorld.Time.TimeScale = 2f;
        for (var i = 0; i < 4; i++) mWorld.Frame(0.25f);
        Assert.Equal(2, fired);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, seen);
    }

    [Fact]
    public void Return_to_login_drops_models_and_timers_and_boots_a_fresh_application_object()
    {
        var model = ModelManager.GetModel<TestModel>();
        // The observer shows whether the model itself was emptied, not merely taken out of the
        // registry.
        model.AddObserver("Change", _ => { });
        var fired = 0;
        // With interval 0 this timer would fire in the next update, so a count of zero proves it
        // was dropped before either frame below reached it.
        UpdateManager.GetInstance().AddTimerHandler(() => fired++, 0f, -1);
        // Fetched before the return to login, because afterwards the same name finds the new
        // object.
        var oldApp = mWorld.Find(SceneName.APP_OBJECT);
        Config.IsLogined = true;
        Config.InitXml = true;

        GameManager.GetInstance().RetrunLogin();
        mWorld.Frame(0.1f);
        mWorld.Frame(0.1f);

        Assert.Equal(0, fired);
        Assert.False(model.HasObserver("Change"));
        Assert.Null(ModelManager.GetInstance().Get(nameof(TestModel)));
        Assert.Equal(0, UpdateManager.GetInstance().TimerCount);
        Assert.False(Config.IsLogined);
        Assert.False(Config.InitXml);
        Assert.True(oldApp!.IsDestroyed);
        Assert.NotNull(mWorld.Find(SceneName.APP_OBJECT)?.GetComponent<Shell.Core.Index>());
    }
}

/*
 * Checks that going back to login clears the login state and the registered managers at once, then
 * reloads the scene and boots anew. Two requests within one frame must lead to a single load. The
 * reload is complete after the next frame, leaving one application object with one Index.
 */
using Engine.Scene;
using Shell.Core;

namespace Shell.Tests.Boot;

public class ReturnToLoginTests
{
    [Fact]
    public void Return_to_login_ends_in_one_fresh_boot_after_the_scene_reload()
    {
        using var t = new ShellTestWorld(1920, 1080);
        t.Boot();
        t.Frames(3);
        var oldApp = ScriptManager.GetInstance().AppGameManager!;
        ScriptManager.GetInstance().AddManager("Marker", new object());
        Config.IsLogined = true;
        Config.InitXml = true;
        // No boot on this screen gives 1, so the later 1333 (1920 / 1080 * 750, rounded) proves a
        // new measurement.
        Config.RealWidth = 1;
        var loads = t.World.Scenes.LoadCount;

        GameManager.GetInstance().RetrunLogin();
        GameManager.GetInstance().RetrunLogin(); // twice in one frame
        Assert.False(Config.IsLogined);
        Assert.False(Config.InitXml);
        Assert.False(ScriptManager.GetInstance().HasManager("Marker"));
        t.Frames();

        Assert.Equal(loads + 1, t.World.Scenes.LoadCount);
        Assert.True(oldApp.IsDestroyed);
        var apps = t.World.Roots.Where(r => r.Name == SceneName.APP_OBJECT).ToList();
        var app = Assert.Single(apps);
        Assert.Single(app.GetComponents<Shell.Core.Index>());
        Assert.Equal(1333f, Config.RealWidth); // the new application object measured the screen again
    }
}

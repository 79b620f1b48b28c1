using Shell.Script;
using Shell.Util;

namespace Shell.Core;

/// <summary>The two transitions that cut across every subsystem: reconnecting and returning to login.</summary>
public sealed class GameManager
{
    private static GameManager? mInstance;

    private GameManager() { }

    public static GameManager GetInstance() => mInstance ??= new GameManager();

    public static void DisposeInstance() => mInstance = null;

    /// <summary>Restarts the game connection and, when logged in, asks the scripts to enter again.</summary>
    public void Reconnect()
    {
        Logger.Log("Reconnect: no game socket yet, nothing to restart");
        if (!Config.IsLogined) return;
        Logger.Log("Reconnect: no login model yet, re-entry skipped");
    }

    /// <summary>
    /// Tears down every per-login structure and reloads the start scene, whose application object boots again.
    /// Does nothing while the login module is the current one.
    /// </summary>
    public void RetrunLogin()
    {
        if (ModuleManager.LiveCurrent?.Name == ModuleName.Login) return;
        ModelManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        Logger.Log("RetrunLogin: no socket router yet, nothing to close");
        var registry = ScriptManager.GetInstance();
        (registry.GetManager<object>(ManagerName.Message) as MessageManager)?.Dispose();
        (registry.GetManager<object>(ManagerName.Lua) as LuaManager)?.Close();
        registry.Dispose();
        Engine.Scene.World.Current.Scenes.Load(SceneName.MAIN);
        Config.IsLogined = false;
        Config.InitXml = false;
    }

    /// <summary>Asks the engine to end the application.</summary>
    public void Quit() => Engine.Scene.World.Current.RequestQuit();
}

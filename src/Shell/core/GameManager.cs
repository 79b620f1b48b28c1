using Shell.Account;
using Shell.Net;
using Shell.Script;
using Shell.Util;

namespace Shell.Core;

/// <summary>The two transitions that cut across every subsystem: reconnecting and returning to login.</summary>
public sealed class GameManager
{
    private static GameManager? mInstance;

    public GameManager() { }

    public static GameManager GetInstance() => mInstance ??= new GameManager();

    public static void DisposeInstance() => mInstance = null;

    public const string RECONNECT_LOGIN = "ReconnectLogin";

    /// <summary>Restarts the game connection and, when logged in, asks the scripts to enter again.</summary>
    public void Reconnect()
    {
        SocketManager.GetInstance().Start();
        if (!Config.IsLogined) return;
        var login = ModelManager.GetModel<LoginModel>();
        login.AddObserver(LoginEventType.ENTER_SUCCEED, OnReconnnectSucceed);
        login.AddObserver(LoginEventType.ENTER_FAILED, OnReconnectFailed);
        login.NotifyAnObserver(RECONNECT_LOGIN, null);
    }

    private void OnReconnnectSucceed(object? data) => RemoveReconnectObservers();

    private void OnReconnectFailed(object? data) => RemoveReconnectObservers();

    private void RemoveReconnectObservers()
    {
        var login = ModelManager.GetModel<LoginModel>();
        login.RemoveObserver(LoginEventType.ENTER_SUCCEED, OnReconnnectSucceed);
        login.RemoveObserver(LoginEventType.ENTER_FAILED, OnReconnectFailed);
    }

    /// <summary>
    /// Tears down every per-login structure and reloads the start scene, whose application object boots again.
    /// Does nothing while the login module is the current one.
    /// </summary>
    public void RetrunLogin()
    {
        if (ModuleManager.LiveCurrent?.Name == ModuleName.Login) return;
        Restart();
    }

    /// <summary>
    /// The teardown and boot of <see cref="RetrunLogin"/> from any screen, login included: a development run takes new
    /// resources in this way, through the update check and a fresh script start.
    /// </summary>
    public void Restart()
    {
        ModelManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        SocketManager.DisposeInstance();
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

using ScriptBinding;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Engine.Scene;
using Shell.Resources;
using Shell.Util;

namespace Shell.Script;

/// <summary>The scripts' way to the shell's managers and models. Main thread only.</summary>
[ScriptExport]
public static class LuaHelper
{
    [ScriptMember]
    public static AssetManager GetAssetManager() => AssetManager.Instace;

    [ScriptMember]
    public static SocketManager GetSocketManager() => SocketManager.GetInstance();

    /// <summary>The registered panel manager, or none before boot registered it.</summary>
    [ScriptMember]
    public static PanelManager? GetPanelManager() => ScriptManager.GetInstance().GetManager<PanelManager>(ManagerName.Panel);

    /// <summary>The registered message manager, or none before boot registered it.</summary>
    [ScriptMember]
    public static MessageManager? GetMessageManager() => ScriptManager.MessageManager;

    [ScriptMember]
    public static GlobalModel GetGlobalModel() => ModelManager.GetModel<GlobalModel>();

    [ScriptMember]
    public static GameManager GetGameManager() => GameManager.GetInstance();

    [ScriptMember]
    public static PlatformManager GetPlatformManager() => PlatformManager.GetInstance();

    [ScriptMember]
    public static UdpManager GetUDPManager() => UdpManager.GetInstance();

    [ScriptMember]
    public static NetworkManager GetNetworkManager() => NetworkManager.GetInstance();

    [ScriptMember]
    public static Ui.AudioManager GetSoundManager() => Ui.AudioManager.GetInstance();

    /// <summary>The shell class with the full name <paramref name="classname"/>, or none.</summary>
    [ScriptMember]
    public static Type? GetType(string classname) => typeof(LuaHelper).Assembly.GetType(classname, throwOnError: false);

    /// <summary>A parameterless callable that calls <paramref name="func"/>.</summary>
    [ScriptMember]
    public static Action Action(LuaFunction func) => () => func.Call();

    /// <summary>A click callback that calls <paramref name="func"/> with the clicked scene object.</summary>
    [ScriptMember]
    public static Action<SceneObject> VoidDelegate(LuaFunction func) => go => func.Call(go);

    /// <summary>Hands <paramref name="data"/> to <paramref name="func"/> as a byte string, when there is one; then warns its length.</summary>
    [ScriptMember]
    public static void OnCallLuaFunc(byte[] data, LuaFunction? func)
    {
        func?.Call(data);
        EngineWarning("OnCallLuaFunc length:>>" + data.Length);
    }

    /// <summary>Warns <paramref name="data"/> with its length, then hands it to <paramref name="func"/> when there is one.</summary>
    [ScriptMember]
    public static void OnJsonCallFunc(string data, LuaFunction? func)
    {
        EngineWarning("OnJsonCallback data:>>" + data + " lenght:>>" + data.Length);
        func?.Call(data);
    }

    // the engine's warning, not the shell log: these lines show even with the log switched off
    private static void EngineWarning(string text)
    {
        if (World.HasCurrent) World.Current.WarningLog(text);
        else Console.Error.WriteLine(text);
    }
}

using ScriptBinding;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Resources;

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
}

using Shell.Core;

namespace Shell.Account;

/// <summary>One channel SDK adapter: the operations the shell and the scripts forward to the channel's SDK. Main thread.</summary>
public interface IPlatform
{
    void V3DSDKInit();

    void V3DSDKLogin(string loginType);

    void V3DSDKLogout();

    void V3DSDKToolBar(string type);

    void V3DSDKCenter(string type);

    void V3DSDKPay(string parameter);

    void V3DSDKExtraFuntion(string arg);

    void V3DTracking(int type);

    void V3DAppUpdate(int updateType, string versionId, string updateUrl, int isUpdate, string downloadUrl);

    /// <summary>Native handler of SDK events (event name, data); replaces the earlier one.</summary>
    TypeEventHandler? Handler { set; }

    /// <summary>Script function called with (event name, data); replaces the earlier one.</summary>
    IScriptFunction? LuaHandler { set; }
}

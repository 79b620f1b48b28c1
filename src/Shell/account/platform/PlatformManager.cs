using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;

namespace Shell.Account;

/// <summary>
/// The one entry of the shell and the scripts into the channel SDKs: forwards every operation to the adapter,
/// and does nothing when there is none (its scene object gone). Lives for the whole process. Main thread.
/// </summary>
[ScriptExport(Constructible = true)]
public sealed class PlatformManager
{
    [ScriptMember]
    public static PlatformManager? mInstance;
    private readonly IPlatform? mPlatform;

    public PlatformManager() => mPlatform = GoogleIbexAndroidPlatform.Create();

    [ScriptMember]
    public static PlatformManager GetInstance() => mInstance ??= new PlatformManager();

    /// <summary>Forgets the bridge and its adapter object; for a new world (tests, tools).</summary>
    public static void DisposeInstance()
    {
        if (mInstance?.mPlatform is Component { SceneObject: var holder } && SceneObject.IsAlive(holder)) SceneObject.Destroy(holder);
        mInstance = null;
    }

    /// <summary>The adapter while its component lives.</summary>
    public IPlatform? Platform => mPlatform is Component component && !Component.IsAlive(component) ? null : mPlatform;

    [ScriptMember]
    public void Initialize() => Platform?.V3DSDKInit();

    [ScriptMember]
    public void Login(string loginType) => Platform?.V3DSDKLogin(loginType);

    [ScriptMember]
    public void Logout() => Platform?.V3DSDKLogout();

    [ScriptMember]
    public void Center(string type) => Platform?.V3DSDKCenter(type);

    [ScriptMember]
    public void ToolBar(string type) => Platform?.V3DSDKToolBar(type);

    [ScriptMember]
    public void Pay(string parameter) => Platform?.V3DSDKPay(parameter);

    [ScriptMember]
    public void ExtraFunction(string arg)
    {
        Logger.Log("ExtraFunction----" + arg);
        Platform?.V3DSDKExtraFuntion(arg);
    }

    [ScriptMember]
    public void Tracking(int type) => Platform?.V3DTracking(type);

    [ScriptMember]
    public void AppUpdate(int updateType, string versionId, string updateUrl, int isUpdate, string downloadUrl) =>
        Platform?.V3DAppUpdate(updateType, versionId, updateUrl, isUpdate, downloadUrl);

    public TypeEventHandler? Callback
    {
        set { if (Platform is { } platform) platform.Handler = value; }
    }

    /// <summary>The script handler of SDK events, for native callers.</summary>
    public IScriptFunction? LuaHandler
    {
        set { if (Platform is { } platform) platform.LuaHandler = value; }
    }

    /// <summary>The scripts' handler of SDK events, called with (event name, data).</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public LuaFunction? LuaCallback
    {
        set => LuaHandler = LuaScriptFunction.From(value);
    }

    /// <summary>
    /// A script's platform call: the first ','-field selects it. The local-notification codes 5001 to 5005 are
    /// only logged; every other code is logged and passed on as an extra function.
    /// </summary>
    [ScriptMember]
    public void LuaCallPlatform(string arg)
    {
        var f = arg.Split(',');
        switch (f[0])
        {
            case "5001":
                var seconds = f.Length > 2 && long.TryParse(f[2], out var s) ? s : 0;
                Log("添加推送队列 key:" + (f.Length > 1 ? f[1] : "") + "  time：" + seconds * 1000);
                return;
            case "5002":
                foreach (var key in f.Skip(1)) Log("清除指定推送队列 key:" + key);
                return;
            case "5003": Log("取消全部通知"); return;
            case "5004": Log("取消所有已经显示的通知"); return;
            case "5005": Log("取消所有未完成的通知"); return;
        }
        Log(f[0] switch
        {
            "1" => "调用SDK进入游戏方法",
            "2" => "调用SDK创建角色方法",
            "3" => "调用SDK升级方法",
            "5" => "调用SDK到达登陆界面方法",
            "6" => "调用SDK选择区服方法",
            "9999" => "调用SDK切换账号方法",
            "9998" => "调用SDK加载广告方法",
            "9997" => "调用SDK封号处理方法",
            "9996" => "调用SDK展示广告方法",
            "9995" => "调用SDK注销方法",
            "9994" => "调用SDK清除登录信息缓存方法",
            _ => "调用SDKExtra其他方法",
        });
        ExtraFunction(arg);
    }

    private static void Log(string description) => Logger.Log("LuaCallPlatform ==> " + description);
}

using System.Globalization;
using Engine.Input;
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Util;

namespace Shell.Account;

/// <summary>
/// What the channel adapters share: a component on a scene object of its own, kept across scene loads, that calls
/// named methods on the Android activity and takes the activity's answers (texts of ','-separated fields) by
/// message name. The adapters differ in how they read the answers. Main thread.
/// </summary>
public abstract class AndroidPlatform : Behaviour, IPlatform, IPlatformMessageReceiver
{
    public const string ResetLoginEvent = "Loginmodel.login_resetlogin";
    private const string BrocastFunction = "Event.Brocast";

    protected TypeEventHandler? mHandler;
    protected IScriptFunction? mLuaHandler;
    /// <summary>The script host whose "Event"."Brocast" resets the login screen; known from the first SDK login on.</summary>
    protected IScriptHost? resetLogin;
    protected IAndroidActivity? activity;
    public string udid = "";
    public string appid = "";
    public string versionid = "";
    public string apptype = "";
    public string devicetype = "";
    public string deviceversion = "";
    public string mac = "";
    public string chanelType = "";
    public string platformType = "";
    public string platformSource = "";
    protected bool isInit;
    /// <summary>A login answer kept during an in-game account switch, delivered by the next SDK login.</summary>
    protected ASObject? mLoginArgs;

    /// <summary>The scene object's name, which the Android side addresses.</summary>
    protected abstract string ObjectName { get; }

    /// <summary>The build target this adapter stands for, set at the first initialise.</summary>
    protected abstract PlatformTarget InitTarget { get; }

    public TypeEventHandler? Handler { set => mHandler = value; }

    public IScriptFunction? LuaHandler { set => mLuaHandler = value; }

    /// <summary>Whether a login answer is being kept for the next SDK login.</summary>
    public bool HasKeptLogin => mLoginArgs is not null;

    /// <summary>A new scene object named <paramref name="name"/>, kept across scene loads, carrying a <typeparamref name="T"/>.</summary>
    protected static T Create<T>(string name) where T : AndroidPlatform, new()
    {
        var holder = new SceneObject(name);
        holder.World.KeepAcrossLoads(holder);
        return holder.AddComponent<T>();
    }

    protected override void OnStart()
    {
        Logger.Log("启动" + ObjectName + "！！！");
        activity = AndroidActivity.Current;
        activity.Call("V3DSDKInit");
    }

    protected override void OnFrame()
    {
        if (SceneObject.World.App.Platform == PlatformCode.Android && SceneObject.World.Input.GetKeyDown(Key.Escape))
            CallActivity("V3DSDKExit");
    }

    public void V3DSDKInit()
    {
        if (isInit) return;
        isInit = true;
        Config.Target = InitTarget;
    }

    public virtual void V3DSDKLogin(string loginType)
    {
        resetLogin = ScriptManager.ScriptHost;
        if (mLoginArgs is { } kept)
        {
            mLoginArgs = null;
            Report(PlatformEventType.SDK_LOGIN, kept);
            return;
        }
        CallActivity("V3DSDKLogin");
    }

    public void V3DSDKLogout() => CallActivity("V3DSDKLogout");

    public void V3DSDKToolBar(string type) { }

    public void V3DSDKCenter(string type) => CallActivity("V3DSDKCenter");

    public virtual void V3DSDKPay(string parameter) => CallActivity("V3DSDKPay", parameter);

    public virtual void V3DSDKExtraFuntion(string arg)
    {
        if (Field(arg.Split(','), 0) == "9994")
        {
            mLoginArgs = null;
            return;
        }
        Logger.Log("======IbexPlatfrom:V3DSDKExtraFuntion======" + arg);
        CallActivity("V3DSDKExtraFuntion", arg);
    }

    public void V3DTracking(int type) { }

    public void V3DAppUpdate(int updateType, string versionId, string updateUrl, int isUpdate, string downloadUrl) =>
        CallActivity("V3DAppUpdate", Text(updateType), versionId, updateUrl, Text(isUpdate), downloadUrl);

    /// <summary>An answer of the Android side, by message name; unknown names are logged.</summary>
    public void OnMessage(string method, string text)
    {
        switch (method)
        {
            case "V3D_initCallBack": V3D_initCallBack(text); break;
            case "V3D_loginCallBack": V3D_loginCallBack(text); break;
            case "V3D_payCallBack": V3D_payCallBack(text); break;
            case "V3D_logoutCallBack": V3D_logoutCallBack(text); break;
            case "V3D_extraCallBack": V3D_extraCallBack(text); break;
            default: Logger.Log(ObjectName + ": unknown message " + method); break;
        }
    }

    public void V3D_initCallBack(string text)
    {
        var f = text.Split(',');
        if (!ApplyInit(f))
        {
            Logger.Log("V3D_initCallBack 初始化回调异常！");
            return;
        }
        Logger.Log("V3D_initCallBack---" + Field(f, 5));
        mLuaHandler?.Call(PlatformEventType.SDK_INIT, text);
    }

    public void V3D_loginCallBack(string text)
    {
        var f = text.Split(',');
        var args = new ASObject
        {
            ["data"] = text,
            ["platform_id"] = Config.Platform,
            ["udid"] = udid,
            ["appid"] = appid,
            ["versionid"] = versionid,
            ["apptype"] = apptype,
            ["devicetype"] = devicetype,
            ["deviceversion"] = deviceversion,
            ["mac"] = mac,
            ["channel_id"] = Config.Channel,
        };
        AddLoginFields(args, f);
        if (Field(f, 0) != "1")
        {
            Logger.Log("V3D_loginCallBack 登录回调异常！");
            OnLoginFailed(args, f);
            resetLogin?.CallFunction(BrocastFunction, ResetLoginEvent);
            return;
        }
        if (AddsLoginCode) args["code"] = 1;
        if (Config.IsLogined)
        {
            mLoginArgs = args;
            Report(PlatformEventType.SDK_LOGOUT, text);
            return;
        }
        Report(PlatformEventType.SDK_LOGIN, args);
        Logger.Log("V3D_loginCallBack---" + Field(f, 1));
    }

    public void V3D_payCallBack(string text)
    {
        var f = text.Split(',');
        Logger.Log(Field(f, 0) == "1" ? "V3D_payCallBack---" + Field(f, 1) : "V3D_payCallBack 充值回调异常！");
    }

    public void V3D_logoutCallBack(string text)
    {
        var f = text.Split(',');
        if (Field(f, 0) != "1")
        {
            Logger.Log("V3D_logoutCallBack 注销回调异常！");
            return;
        }
        Report(PlatformEventType.SDK_LOGOUT, text);
        mLoginArgs = null;
        Logger.Log("V3D_logoutCallBack---" + Field(f, 1));
    }

    public virtual void V3D_extraCallBack(string text)
    {
        var f = text.Split(',');
        if (Field(f, 0) != "1")
        {
            Logger.Log("V3D_extraCallBack 额外接口回调异常！");
            return;
        }
        Report(ExtraEvent, text);
        Logger.Log("V3D_extraCallBack---" + Field(f, 1));
    }

    /// <summary>Reads the init answer's fields; false when its status says the SDK failed.</summary>
    protected virtual bool ApplyInit(string[] f)
    {
        if (Field(f, 4) != "1") return false;
        ApplyDeviceFields(f, 6);
        platformType = Field(f, 13);
        chanelType = Field(f, 14);
        Config.Channel = Field(f, 14);
        ApplyGameName(Field(f, 5));
        return true;
    }

    /// <summary>Stores udid, appid, versionid, apptype, devicetype, deviceversion and mac from seven fields at <paramref name="first"/>.</summary>
    protected void ApplyDeviceFields(string[] f, int first)
    {
        udid = Field(f, first);
        appid = Field(f, first + 1);
        versionid = Field(f, first + 2);
        apptype = Field(f, first + 3);
        devicetype = Field(f, first + 4);
        deviceversion = Field(f, first + 5);
        mac = Field(f, first + 6);
    }

    /// <summary>"description|game name": the second part, when there is one, names the game.</summary>
    protected static void ApplyGameName(string names)
    {
        var parts = names.Split('|');
        if (parts.Length >= 2) Config.GameName = parts[1];
    }

    /// <summary>Extra entries of the login object read from the answer.</summary>
    protected virtual void AddLoginFields(ASObject args, string[] f) { }

    /// <summary>Whether a successful login object carries "code" 1.</summary>
    protected virtual bool AddsLoginCode => true;

    /// <summary>What a failed login answer reports before the login screen is reset; most adapters report nothing.</summary>
    protected virtual void OnLoginFailed(ASObject args, string[] f) { }

    /// <summary>The event a successful extra answer reports.</summary>
    protected virtual string ExtraEvent => PlatformEventType.SDK_EXTRA;

    /// <summary>Reports an event to the native handler, then the script handler.</summary>
    protected void Report(string type, object? data)
    {
        mHandler?.Invoke(type, data);
        mLuaHandler?.Call(type, data);
    }

    protected void CallActivity(string method, params string[] args)
    {
        if (activity is null)
        {
            Logger.Log(ObjectName + ": no activity for " + method);
            return;
        }
        activity.Call(method, args);
    }

    /// <summary>Field <paramref name="index"/>, or the empty text when the answer is shorter.</summary>
    protected static string Field(string[] f, int index) => index < f.Length ? f[index] : "";

    protected static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

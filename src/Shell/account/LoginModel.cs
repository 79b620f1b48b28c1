using Shell.Core;
using Shell.Net;
using Shell.Ui;
using Shell.Util;
using ScriptBinding;

namespace Shell.Account;

/// <summary>
/// The native half of the login screen: keeps the account and the selected game server, sends the login, enter,
/// create and rename requests, talks to the account web services and relays channel-SDK logins. Outcomes are
/// model notifications, which the scripts receive through the message bus. Main thread only.
/// </summary>
[ScriptExport(Constructible = true)]
public partial class LoginModel : Model
{
    public const int LoginDest = 99;
    public const int LoginCmd = 1;
    public const int RoleDest = 1;
    public const int CreateCmd = 1;
    public const int EnterCmd = 2;
    public const int RenameCmd = 10;

    public const string ENTER_FAILED = LoginEventType.ENTER_FAILED;
    public const string CHANGE_NAME_SUCCEED = "ChangeNameSucceed";
    public const string REGISTER_SUCCEED = "RegisterSucceed";
    public const string REGISTER_FAILED = "RegisterFailed";
    public const string LOGIN_SUCCEED = LoginEventType.LOGIN_SUCCEED;
    public const string LOGIN_FAILED = "LoginFailed";
    public const string SET_CHANNEL = "SetChannel";
    public const string GET_GAME_VERSION = "GetGameVersion";

    private readonly SocketManager mSocketManager;
    private readonly PlatformManager mPlatformManager;
    private readonly AccountValue mLoginAccount = new();
    private ChannelValue mChannelValue = new();
    private UdidValue? mParameter;
    private ChannelValue? mLastChannel1;
    private ChannelValue? mLastChannel2;
    private ListCollection? mChannelCollection;
    [ScriptMember]
    public bool isCreateCharacter;
    [ScriptMember]
    public bool isBindAccound;
    private bool mIsAgainGetAccount;
    [ScriptMember]
    public static bool isFastLogin;

    public LoginModel()
    {
        mSocketManager = SocketManager.GetInstance();
        mPlatformManager = PlatformManager.GetInstance();
        mSocketManager.RegisterCallback(RoleDest, RenameCmd, ChangeCallback, true);
        mPlatformManager.Callback = OnPlatformCallback;
        mPlatformManager.Initialize();
    }

    /// <summary>The server list shown by the login screen (<see cref="ChannelValue"/> items); none until a list is set, replaced by an empty one by the XML channel file.</summary>
    [ScriptMember]
    public ListCollection? ChannelCollection => mChannelCollection;

    [ScriptMember]
    public ChannelValue ChannelValue
    {
        get => mChannelValue;
        set => mChannelValue = value;
    }

    [ScriptMember]
    public ChannelValue? LastChannel1
    {
        get => mLastChannel1;
        set => mLastChannel1 = value;
    }

    [ScriptMember]
    public ChannelValue? LastChannel2
    {
        get => mLastChannel2;
        set => mLastChannel2 = value;
    }

    /// <summary>The login info of the last login reply, handed over by the scripts.</summary>
    [ScriptMember]
    public UdidValue? Parameter
    {
        get => mParameter;
        set => mParameter = value;
    }

    [ScriptMember]
    public AccountValue LoginAccount => mLoginAccount;

    /// <summary>Whether a visitor account is being fetched for a fast login.</summary>
    public bool IsAgainGetAccount => mIsAgainGetAccount;

    [ScriptMember]
    public static void ParseConfigXml(string? text) => ConfigFileParser.ParseConfigXml(text);

    /// <summary>Applies the XML channel file and starts a new, empty server list.</summary>
    [ScriptMember]
    public void ParseChannelXml(string text)
    {
        ConfigFileParser.ParseChannelXml(text);
        mChannelCollection = new ListCollection();
    }

    [ScriptMember]
    public static void ParseChannelTxt(string text) => ConfigFileParser.ParseChannelTxt(text);

    /// <summary>Replaces the server list (the scripts fill it from the channel-list server).</summary>
    public void SetChannelCollection(ListCollection? channels) => mChannelCollection = channels;

    [ScriptMember]
    public void SetAccount(AccountValue value)
    {
        mLoginAccount.username = value.username;
        mLoginAccount.password = value.password;
    }

    /// <summary>Selects a server: its host becomes the process host; the list marks it; with <paramref name="notify"/> "SetChannel" follows.</summary>
    [ScriptMember]
    public void SetChannel(ChannelValue value, bool notify)
    {
        Config.Host = value.host;
        mChannelValue.name = value.name;
        mChannelValue.host = value.host;
        mChannelValue.port = value.port;
        mChannelValue.flag = value.flag;
        mChannelValue.bind = value.bind;
        mChannelValue.serverid = value.serverid;
        UpdateSelectChannel(value.name);
        if (notify) NotifyAnObserver(SET_CHANNEL, value);
    }

    /// <summary>Selects the server last used when the list still has it, otherwise the first one; nothing without a list.</summary>
    [ScriptMember]
    public void SetDefaultChannel()
    {
        if (mChannelCollection is null || Channels.FirstOrDefault() is not { } first) return;
        var kept = string.IsNullOrEmpty(mChannelValue.name) ? null : GetChannelByName(mChannelValue.name);
        SetChannel(kept ?? first, true);
    }

    [ScriptMember]
    public ChannelValue? GetChannelByName(string name) => Channels.FirstOrDefault(c => c.name == name);

    /// <summary>Marks the entry named <paramref name="name"/> selected and every other one not; changed entries are reported to the list so their renderers redraw.</summary>
    public void UpdateSelectChannel(string name)
    {
        foreach (var channel in Channels.ToArray())
        {
            var selected = channel.name == name;
            if (channel.isSelected == selected) continue;
            channel.isSelected = selected;
            mChannelCollection!.UpdateItem(channel);
        }
    }

    // the list is untyped (scripts may add anything); only server entries take part in selection
    private IEnumerable<ChannelValue> Channels => mChannelCollection?.OfType<ChannelValue>() ?? [];

    /// <summary>Logs in with the account in use; without one, "EnterFailed".</summary>
    [ScriptMember]
    public void DoEnter()
    {
        if (string.IsNullOrEmpty(mLoginAccount.username))
        {
            NotifyAnObserver(ENTER_FAILED, "请先登录一个账号!!");
            return;
        }
        DoLogin(mLoginAccount);
    }

    /// <summary>Connects to the selected server and sends the login; the request waits in the queue until connected.</summary>
    [ScriptMember]
    public void DoLogin(AccountValue account)
    {
        mSocketManager.Start(mChannelValue.host, mChannelValue.port);
        mSocketManager.PushMessage(LoginDest, LoginCmd, new ASObject
        {
            ["userName"] = account.username,
            ["passWord"] = account.password,
            ["domin_name"] = mChannelValue.host,
            ["platform_id"] = Config.Platform,
        }, 0);
    }

    /// <summary>Enters with the character of the login info in <see cref="Parameter"/>.</summary>
    [ScriptMember]
    public void DoRawEnter()
    {
        if (RequireParameter("enter") is not { } info) return;
        mSocketManager.PushMessage(RoleDest, EnterCmd, new ASObject
        {
            ["p_uid"] = info.p_uid,
            ["p_name"] = info.p_name,
            ["user_id"] = info.user_id,
            ["server_id"] = info.server_id,
            ["sign"] = info.check_key,
            ["domin_name"] = mChannelValue.host,
        }, 0);
    }

    [ScriptMember]
    public void DoCreate(string nickname, int sex)
    {
        if (RequireParameter("create") is not { } info) return;
        isCreateCharacter = true;
        mSocketManager.PushMessage(RoleDest, CreateCmd, new ASObject
        {
            ["p_name"] = info.p_name,
            ["p_uid"] = info.p_uid,
            ["userName"] = nickname,
            ["user_id"] = info.user_id,
            ["server_id"] = info.server_id,
            ["sex_id"] = sex,
            ["sign"] = info.check_key,
            ["domin_name"] = mChannelValue.host,
        }, 0);
    }

    [ScriptMember]
    public void DoChangeName(string nickname) =>
        mSocketManager.PushMessage(RoleDest, RenameCmd, new ASObject { ["nickname"] = nickname }, 0);

    [ScriptMember]
    public void DoFastLogin(AccountValue account)
    {
        if (string.IsNullOrEmpty(account.username))
        {
            mIsAgainGetAccount = true;
            GetVisitorAccount();
            return;
        }
        SetAccount(account);
        mPlatformManager.Login("");
    }

    [ScriptMember]
    public void DoPlatformLogin(string type) => mPlatformManager.Login(type);

    private UdidValue? RequireParameter(string request)
    {
        if (mParameter is null) Logger.Log("LoginModel: no login info for the " + request + " request; log in first");
        return mParameter;
    }

    private void ChangeCallback(ASObject? response, ASObject? request)
    {
        if (!ActionResult.Check(response?.GetValueOrDefault("actionResult"), ActionResult.Type.LABEL)) return;
        var global = ModelManager.GetModel<GlobalModel>();
        global.User.nickname = request?.GetValueOrDefault("nickname") as string ?? global.User.nickname;
        global.InitUser(null, true);
        NotifyAnObserver(CHANGE_NAME_SUCCEED, null);
    }

    private void OnPlatformCallback(string type, object? data)
    {
        if (type == PlatformEventType.SDK_LOGOUT) GameManager.GetInstance().RetrunLogin();
    }

    [ScriptMember]
    public override void Destroy()
    {
        mPlatformManager.Callback = null;
        mSocketManager.RemoveCallback(RoleDest, RenameCmd, ChangeCallback);
        base.Destroy();
    }
}

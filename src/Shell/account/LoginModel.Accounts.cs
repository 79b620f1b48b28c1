/*
 * Creates accounts through web services, either registered by name or fetched as a ready-made
 * visitor account. Each registration or visitor post hands one callback both outcomes: the reply
 * text, or HttpHelper.ErrorText when the request fails. Registration results leave as
 * notifications, while a visitor account is written into mLoginAccount. When DoFastLogin has set
 * mIsAgainGetAccount, the SDK login follows. Except for the test registration and the version
 * query, the address is built from mChannelValue.host, so a server has to be selected first.
 */
using Shell.Core;
using Shell.Net;
using Shell.Util;
using ScriptBinding;

namespace Shell.Account;

public partial class LoginModel
{
    public const int AccountWaitTime = 10000;
    public const string RegisterPath = "/api/appstore/register.php";
    public const string RobinRegisterPath = "/api/robin/register.php";
    public const string GleeRegisterPath = "/api/glee/register.php";
    public const string VisitorPath = "/api/appstore/taste.php";
    public const string RegisterNetworkFailed = "注册失败，请检查网络！";

    [ScriptMember]
    public void DoRegister(string username, string password) => Register(RegisterPath, username, password);

    [ScriptMember]
    public void DoRobinRegister(string username, string password) => Register(RobinRegisterPath, username, password);

    [ScriptMember]
    public void DoGleeRegister(string username, string password) => Register(GleeRegisterPath, username, password);

    public const string TestRegisterRefused = "测试注册仅用于开发版本";

    /// <summary>The unsigned test registration; a client with release settings refuses it without a request.</summary>
    [ScriptMember]
    public void DoTestRegister(string username, string password)
    {
        if (!DeploymentSettings.Current.IsDevelopment)
        {
            Logger.Log("Test registration refused: the deployment settings are not development values");
            NotifyAnObserver(REGISTER_FAILED, TestRegisterRefused);
            return;
        }
        // The address comes whole from the settings, not from the selected server, and the
        // password is sent a second time as "repassword".
        HttpHelper.Post(AccountSettings.DevRegisterUrl,
            new Dictionary<string, string> { ["username"] = username, ["password"] = password, ["repassword"] = password },
            AccountWaitTime, RegisterCallback, () => RegisterCallback(HttpHelper.ErrorText));
    }

    /// <summary>Fetches a visitor account from the selected server's account service; nothing without a host.</summary>
    [ScriptMember]
    public void GetVisitorAccount()
    {
        if (string.IsNullOrEmpty(mChannelValue.host)) return;
        // Kept in a variable because the posted field and the text hashed into the token must be
        // the same string.
        var timestamp = TimeHelper.ConvertDateTimeInt(DateTime.Now).ToString(System.Globalization.CultureInfo.InvariantCulture);
        mSocketManager.ShowRequestWaiting();
        HttpHelper.Post(AccountSettings.AccountRoot(mChannelValue.host) + VisitorPath,
            new Dictionary<string, string> { ["timestamp"] = timestamp, ["token"] = MD5.GetMd5String(timestamp + AccountSettings.AccountSecret) },
            AccountWaitTime, GetVisitorAccountCallback, () => GetVisitorAccountCallback(HttpHelper.ErrorText));
    }

    /// <summary>Asks <paramref name="url"/> for the game version; an answer is notified as "GetGameVersion".</summary>
    [ScriptMember]
    public void GetGameVersion(string url) =>
        HttpHelper.Post(url, null, AccountWaitTime, text => NotifyAnObserver(GET_GAME_VERSION, text), null);

    /// <summary>
    /// The token is the MD5 of the username followed by AccountSecret; the public methods differ
    /// only in the path they pass.
    /// </summary>
    private void Register(string path, string username, string password) =>
        HttpHelper.Post(AccountSettings.AccountRoot(mChannelValue.host) + path,
            new Dictionary<string, string>
            {
                ["username"] = username,
                ["password"] = password,
                ["token"] = MD5.GetMd5String(username + AccountSettings.AccountSecret),
            },
            AccountWaitTime, RegisterCallback, () => RegisterCallback(HttpHelper.ErrorText));

    /// <summary>"ok:name" accepts; anything else refuses with its third ':'-part.</summary>
    public void RegisterCallback(object? arg)
    {
        // A reply that is not a string counts as empty text and ends as a refusal with an empty
        // message.
        var text = arg as string ?? "";
        if (text == HttpHelper.ErrorText)
        {
            NotifyAnObserver(REGISTER_FAILED, RegisterNetworkFailed);
            return;
        }
        Logger.Log("注册返回: " + text);
        // "ok:anna" reports success with "anna"; "no:3:name taken" reports failure with "name
        // taken". Text after a further colon is dropped.
        var parts = text.Split(':');
        if (parts[0] == "ok") NotifyAnObserver(REGISTER_SUCCEED, Part(parts, 1));
        else NotifyAnObserver(REGISTER_FAILED, Part(parts, 2));
    }

    /// <summary>"ok:name:password" becomes the account in use; during a fast login the SDK login follows.</summary>
    public void GetVisitorAccountCallback(object? data)
    {
        // Comes before every return, so an empty or refused reply also ends the waiting display.
        PlayerPrompts.Current.HideWaiting();
        if (data is not string { Length: > 0 } text) return;
        var parts = text.Split(':');
        if (parts[0] != "ok")
        {
            PlayerPrompts.Current.ShowLabel("获取游客账号失败");
            return;
        }
        mLoginAccount.username = Part(parts, 1);
        mLoginAccount.password = Part(parts, 2);
        // Outside a fast login the account is only stored, and no label or SDK login follows.
        if (!mIsAgainGetAccount) return;
        PlayerPrompts.Current.ShowLabel("获取游客账号成功");
        mPlatformManager.Login("");
        mIsAgainGetAccount = false;
    }

    /// <summary>
    /// Gives empty text for a part the reply lacks, so a bare "ok" does not throw.
    /// </summary>
    private static string Part(string[] parts, int index) => index < parts.Length ? parts[index] : "";
}

/*
 * Registers and logs in against the Lark account service with signed form posts. Both entry points
 * build their fields with LarkFields, send them through PostLark and end in OnLarkReply, where
 * isLogin separates the two outcomes. ReadLarkReply reduces the JSON answer to four texts, and an
 * accepted one fills mToken and mUid. A login then notifies observers and goes on to the SDK
 * login, whereas a registration stops at its notification.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Shell.Core;
using Shell.Net;
using Shell.Util;
using ScriptBinding;

namespace Shell.Account;

public partial class LoginModel
{
    public const string LarkAppId = "1004";
    public const string LarkRegisterPath = "/register.php";
    public const string LarkLoginPath = "/login.php";
    public const string LoginNetworkFailed = "登录失败，请检查网络！";

    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Serves as both the filter and the initial key set of ReadLarkReply, so OnLarkReply can index
    /// these names without checking for them.
    /// </summary>
    private static readonly string[] LarkReplyKeys = ["res", "token", "uid", "retcode"];

    private string mToken = "";
    private string mUid = "";
    private string mUdid = "";

    public string Token => mToken;

    public string Uid => mUid;

    [ScriptMember]
    public void DoAppleStoreLarkRegister(string username, string password)
    {
        var fields = LarkFields(username, password);
        // Added after LarkFields has computed the sign, so the signed text does not include it.
        fields["muid"] = mUdid;
        PostLark(LarkRegisterPath, fields, reply => OnLarkReply(reply, isLogin: false));
    }

    [ScriptMember]
    public void DoAppStoreLarkLogin(AccountValue account)
    {
        // Stored before the request because OnLarkReply passes mLoginAccount along with
        // LOGIN_SUCCEED.
        SetAccount(account);
        PostLark(LarkLoginPath, LarkFields(account.username, account.password), reply => OnLarkReply(reply, isLogin: true));
    }

    /// <summary>The signed fields of a Lark request; the signature covers the fields in name order and the signing key.</summary>
    public static Dictionary<string, string> LarkFields(string username, string password)
    {
        var passwd = MD5.GetMd5String(password);
        // Whole seconds, with halves rounded away from zero: 12.5 becomes "13". The same string is
        // signed and sent.
        var time = Math.Round((DateTime.Now - UnixEpoch.ToLocalTime()).TotalSeconds, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture);
        // The names stand in alphabetical order and the key follows the username with no
        // separator; changing either changes the sign.
        var source = "appid=" + LarkAppId + "&passwd=" + passwd + "&time=" + time + "&username=" + username + AccountSettings.LarkSignKey;
        return new Dictionary<string, string>
        {
            ["username"] = username,
            ["passwd"] = passwd,
            ["appid"] = LarkAppId,
            ["time"] = time,
            ["sign"] = MD5.GetMd5String(source),
            ["platform"] = "2",
        };
    }

    private void PostLark(string path, Dictionary<string, string> fields, Action<string> onReply)
    {
        mSocketManager.ShowRequestWaiting();
        HttpHelper.Post("http://" + AccountSettings.LarkHost + path, fields, AccountWaitTime, onReply, () => onReply(HttpHelper.ErrorText));
    }

    /// <summary>retcode "1" accepts and keeps the token and uid; anything else refuses with the "res" text.</summary>
    public void OnLarkReply(string reply, bool isLogin)
    {
        PlayerPrompts.Current.HideWaiting();
        if (reply == HttpHelper.ErrorText)
        {
            NotifyAnObserver(REGISTER_FAILED, isLogin ? LoginNetworkFailed : RegisterNetworkFailed);
            return;
        }
        var values = ReadLarkReply(reply);
        // A missing or unreadable retcode is empty text and therefore counts as a refusal.
        if (values["retcode"] == "1")
        {
            // Set before the notifications, so observers can already read Token and Uid.
            mToken = values["token"];
            mUid = values["uid"];
            if (!isLogin)
            {
                NotifyAnObserver(REGISTER_SUCCEED, "注册成功");
                return;
            }
            NotifyAnObserver(LOGIN_SUCCEED, mLoginAccount);
            mPlatformManager.Login("");
            return;
        }
        NotifyAnObserver(isLogin ? LOGIN_FAILED : REGISTER_FAILED, values["res"]);
    }

    /// <summary>The texts of "res", "token", "uid" and "retcode" wherever they occur; missing ones, or all of an unreadable reply, are empty.</summary>
    public static Dictionary<string, string> ReadLarkReply(string reply)
    {
        var values = LarkReplyKeys.ToDictionary(k => k, _ => "", StringComparer.Ordinal);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(reply));
        try
        {
            while (reader.Read())
            {
                // Nesting is ignored: {"data":{"token":"a"}} yields token "a", and a later
                // occurrence replaces an earlier one.
                if (reader.TokenType != JsonTokenType.PropertyName || !values.ContainsKey(reader.GetString()!)) continue;
                var key = reader.GetString()!;
                reader.Read();
                // Numbers and booleans keep their raw text, so retcode 1 and "1" both give "1".
                // For null, an object or an array the earlier text stays, and the loop then walks
                // into the nested content.
                values[key] = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString()!,
                    JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => Encoding.UTF8.GetString(reader.ValueSpan),
                    _ => values[key],
                };
            }
        }
        catch (JsonException e)
        {
            Logger.Log("Lark reply unreadable: " + e.Message);
            // Starts again from empty texts, since a reply cut off after its retcode would
            // otherwise pass as accepted.
            return LarkReplyKeys.ToDictionary(k => k, _ => "", StringComparer.Ordinal);
        }
        return values;
    }
}

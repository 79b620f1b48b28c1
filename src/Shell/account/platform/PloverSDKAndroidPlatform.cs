using System.Globalization;
using Shell.Core;
using Shell.Util;

namespace Shell.Account;

/// <summary>
/// Plover channel: its init answer puts the status first; logins always ask the SDK; payment is handled elsewhere;
/// the extra calls 1001 to 1003 (enter, create, level up) send the SDK a role report built from the player record.
/// </summary>
public sealed class PloverSDKAndroidPlatform : AndroidPlatform
{
    public const string NAME = "PloverSDKAndroidPlatform";

    protected override string ObjectName => NAME;

    protected override PlatformTarget InitTarget => PlatformTarget.PloverSDKAndroid;

    public static PloverSDKAndroidPlatform Create() => Create<PloverSDKAndroidPlatform>(NAME);

    protected override bool ApplyInit(string[] f)
    {
        if (Field(f, 0) != "1") return false;
        ApplyDeviceFields(f, 2);
        ApplyGameName(Field(f, 1));
        return true;
    }

    protected override void AddLoginFields(ASObject args, string[] f) => BriskAndroidPlatform.AddSessionFields(args, f, platformType, platformSource);

    public override void V3DSDKLogin(string loginType)
    {
        resetLogin = ScriptManager.ScriptHost;
        mLoginArgs = null;
        CallActivity("V3DSDKLogin");
    }

    public override void V3DSDKPay(string parameter) { }

    public override void V3DSDKExtraFuntion(string arg)
    {
        var code = Field(arg.Split(','), 0);
        if (code is "1001" or "1002" or "1003")
        {
            CallActivity("V3DSDKExtraFuntion", RoleReport(code));
            return;
        }
        base.V3DSDKExtraFuntion(arg);
    }

    public override void V3D_extraCallBack(string text) => Logger.Log(NAME + ": no extra answer expected: " + text);

    /// <summary>code, id, name, level, server id and name, VIP level, gold, guild, platform uid, creation time, class, battle power.</summary>
    private static string RoleReport(string code)
    {
        var user = GlobalModel.GetUser();
        var login = ModelManager.GetModel<LoginModel>();
        var server = login.ChannelValue;
        return string.Join(",",
            code, Text(user.id), user.nickname, Text(user.level), server.serverid, server.name, Text(user.vip_lv),
            user.gold.ToString(CultureInfo.InvariantCulture), user.family_name, login.Parameter?.p_uid ?? "",
            Text(user.createTime), Text(user.hero_id), user.battle_num.ToString(CultureInfo.InvariantCulture));
    }
}

using System.Globalization;
using Network;
using Shell.Core;
using Shell.Net;
using Shell.Util;
using ScriptBinding;

namespace Shell.Account;

/// <summary>
/// Holds the logged-in player's record while in the game, applies the server's user pushes to it and tells
/// observers (and through the message bus the scripts) when it changed. Main thread only.
/// </summary>
[ScriptExport(Constructible = true)]
public class GlobalModel : Model
{
    public const int UserDest = 100;
    public const int UpdateUserCmd = 101;
    public const int ChangeUserCmd = 112;
    public const string UPDATE_USER_AFTER = "UpdateUserAfter";
    public const string USER_LEVELUP = "UserLevelup";
    public const string VIP_LEVELUP = "VipLevelup";

    private readonly UserValue mUser = new();
    private int mRequestCount;
    private int mResponseCount;
    private readonly SocketManager mSocketManager;

    public GlobalModel()
    {
        mSocketManager = SocketManager.GetInstance();
        mSocketManager.RegisterCallback(UserDest, UpdateUserCmd, UpdateUserCallback, false);
        mSocketManager.RegisterCallback(UserDest, ChangeUserCmd, ChangeUserCallback, false);
    }

    /// <summary>The record; replaced in content, never in identity.</summary>
    [ScriptMember]
    public UserValue User => mUser;

    [ScriptMember]
    public static UserValue GetUser() => ModelManager.GetModel<GlobalModel>().User;

    [ScriptMember]
    public int RoleCreateTime
    {
        get => mUser.createTime;
        set => mUser.createTime = value;
    }

    [ScriptMember]
    public int RoleLevelUpTime
    {
        get => mUser.levelupTime;
        set => mUser.levelupTime = value;
    }

    [ScriptMember]
    public int RequestCount
    {
        get => mRequestCount;
        set => mRequestCount = value;
    }

    /// <summary>One more answer of the loading barrier; "Complete" once the answers reach the requests.</summary>
    [ScriptMember]
    public void CheckStatus()
    {
        mResponseCount++;
        if (mResponseCount == mRequestCount) NotifyAnObserver(GlobalEventType.COMPLETE, null);
    }

    [ScriptMember]
    public void DoInitializeData() { }

    /// <summary>Fills the record by field name from <paramref name="user"/> unless the scripts already did; then notifies.</summary>
    [ScriptMember]
    public void InitUser(object? user, bool isLua)
    {
        if (!isLua) ObjectHelper.SetValue(mUser, user);
        NotifyAnObserver(UPDATE_USER_AFTER, null);
    }

    /// <summary>The scripts' login: the login info becomes the login model's parameter, the player record is copied in.</summary>
    [ScriptMember]
    public void LuaInitUser(byte[] player, byte[] login)
    {
        ModelManager.GetModel<LoginModel>().Parameter = ProtobufCoder.Decode<UdidValue>(login);
        mUser.Copy(ProtobufCoder.Decode<UserValue>(player));
        InitUser(null, true);
        if (!Config.IsLogined) ModuleManager.Show(ModuleName.Load, false);
        Config.IsLogined = true;
    }

    private void UpdateUserCallback(ASObject? response, ASObject? request)
    {
        var list = ChangeList(response);
        foreach (var change in list)
        {
            if (!TryInt(change, SetFailed, out var value)) continue;
            switch (change.type)
            {
                case "level":
                    if (value == mUser.level) break;
                    mUser.level = value;
                    mUser.levelupTime = (int)TimeHelper.serverTime;
                    NotifyAnObserver(USER_LEVELUP, null);
                    break;
                case "vip_lv":
                    if (value == mUser.vip_lv) break;
                    mUser.vip_lv = value;
                    NotifyAnObserver(VIP_LEVELUP, null);
                    break;
                case "gold":
                    SetResource(UserValue.GoldBid, value);
                    break;
                case "silver":
                    SetResource(UserValue.SilverBid, value);
                    break;
                default:
                    if (IsIntField(change.type)) ObjectHelper.SetValue(mUser, change.type, value);
                    else Logger.Log(change.type + SetFailed);
                    break;
            }
        }
        NotifyAnObserver(UPDATE_USER_AFTER, list);
    }

    /// <summary>The currency entry of <paramref name="bid"/> takes <paramref name="value"/>; a record without one gets it.</summary>
    private void SetResource(int bid, int value)
    {
        var entry = mUser.resource?.FirstOrDefault(r => r.bid == bid);
        if (entry is null)
        {
            entry = new CommRewardVO { bid = bid };
            mUser.resource = [.. mUser.resource ?? [], entry];
        }
        entry.num = value;
    }

    private void ChangeUserCallback(ASObject? response, ASObject? request)
    {
        var list = ChangeList(response);
        foreach (var change in list)
        {
            if (TryInt(change, ChangeFailed, out var value)) ObjectHelper.ChangeValue(mUser, change.type, value);
        }
        NotifyAnObserver(UPDATE_USER_AFTER, list);
    }

    private static UserChangeValue[] ChangeList(ASObject? response)
    {
        if (response?.GetValueOrDefault("list") is not { } list) return [];
        try
        {
            return (UserChangeValue[]?)TypeHelper.ChangeType(list, typeof(UserChangeValue[])) ?? [];
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Logger.Log("GlobalModel: unreadable user push: " + e.Message);
            return [];
        }
    }

    private const string SetFailed = " set value failed!!";
    private const string ChangeFailed = " change value failed!!";

    /// <summary>The entry's value as an integer; a value that is none is logged with the push's failure text.</summary>
    private static bool TryInt(UserChangeValue change, string failure, out int value)
    {
        if (int.TryParse(change.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Logger.Log(change.type + failure + " (not an integer: \"" + change.value + "\")");
        return false;
    }

    // ObjectHelper would store a boxed int into a wider field's slot only by failing; only int32 fields take the value
    private static bool IsIntField(string name) => typeof(UserValue).GetField(name)?.FieldType == typeof(int);

    public override void Destroy()
    {
        mSocketManager.RemoveCallback(UserDest, UpdateUserCmd, UpdateUserCallback);
        mSocketManager.RemoveCallback(UserDest, ChangeUserCmd, ChangeUserCallback);
        base.Destroy();
    }
}

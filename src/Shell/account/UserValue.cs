using ProtoBuf;
using ScriptBinding;

namespace Shell.Account;

/// <summary>
/// The logged-in player's record. A protocol-buffers message whose member numbers are wire format; the two times
/// at the end are kept locally and never serialised. Field names are those of the server and the scripts.
/// </summary>
[ScriptExport(Constructible = true, AllMembers = true)]
[ProtoContract]
public class UserValue
{
    [ScriptIgnore] public const int GoldBid = 90002;
    [ScriptIgnore] public const int SilverBid = 90001;

    [ProtoMember(1)] public int id;
    [ProtoMember(2)] public string accountId = "";
    [ProtoMember(3)] public string nickname = "";
    [ProtoMember(4)] public int level;
    [ProtoMember(5)] public int hero_id;
    [ProtoMember(6)] public int sex;
    [ProtoMember(7)] public int exp;
    [ProtoMember(8)] public int max_exp;
    /// <summary>Not 0 while the player is a newcomer.</summary>
    [ProtoMember(9)] public int is_newer;
    [ProtoMember(10)] public int family_id;
    [ProtoMember(11)] public string family_name = "";
    [ProtoMember(12)] public int family_place;
    [ProtoMember(13)] public FirstPayModelVO? first_pay_flag;
    [ProtoMember(14)] public int haspay;
    [ProtoMember(15)] public int mcard;
    [ProtoMember(16)] public int orders;
    [ProtoMember(17)] public int orders_max;
    [ProtoMember(18)] public int order_left_time;
    [ProtoMember(19)] public int order_full_time;
    [ProtoMember(20)] public int vip_lv;
    [ProtoMember(21)] public int vip_point;
    [ProtoMember(22)] public int[]? fubenid;
    [ProtoMember(23)] public DiamondShowinfoVO? diamond;
    [ProtoMember(24)] public int[]? form_data;
    [ProtoMember(25)] public long battle_num;
    [ProtoMember(26)] public int step_point;
    [ProtoMember(27)] public int[]? activity_id;
    [ProtoMember(28)] public int[]? ext_icon;
    [ProtoMember(29)] public RecoveryVO[]? recovery;
    [ProtoMember(30)] public CommRewardVO[]? resource;
    [ProtoMember(31)] public int[]? other_icon;

    /// <summary>Role creation time in seconds; set by the scripts.</summary>
    public int createTime;

    /// <summary>Time of the last level-up in seconds.</summary>
    public int levelupTime;

    public long gold => ResourceNum(GoldBid);

    public long silver => ResourceNum(SilverBid);

    /// <summary>Takes the serialised fields of <paramref name="value"/>; the two local times stay.</summary>
    public void Copy(UserValue value)
    {
        id = value.id;
        accountId = value.accountId;
        nickname = value.nickname;
        level = value.level;
        hero_id = value.hero_id;
        sex = value.sex;
        exp = value.exp;
        max_exp = value.max_exp;
        is_newer = value.is_newer;
        family_id = value.family_id;
        family_name = value.family_name;
        family_place = value.family_place;
        first_pay_flag = value.first_pay_flag;
        haspay = value.haspay;
        mcard = value.mcard;
        orders = value.orders;
        orders_max = value.orders_max;
        order_left_time = value.order_left_time;
        order_full_time = value.order_full_time;
        vip_lv = value.vip_lv;
        vip_point = value.vip_point;
        fubenid = value.fubenid;
        diamond = value.diamond;
        form_data = value.form_data;
        battle_num = value.battle_num;
        step_point = value.step_point;
        activity_id = value.activity_id;
        ext_icon = value.ext_icon;
        recovery = value.recovery;
        resource = value.resource;
        other_icon = value.other_icon;
    }

    private long ResourceNum(int bid)
    {
        foreach (var entry in resource ?? [])
        {
            if (entry is not null && entry.bid == bid) return entry.num;
        }
        return 0;
    }
}

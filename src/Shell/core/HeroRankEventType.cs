namespace Shell.Core;

/// <summary>Event names of the HeroRank notifications shared by models and scripts.</summary>
public static class HeroRankEventType
{
    public const string OPEN_HERO_RANK_SUCCEED = "Open_Hero_Rank_Succeed";
    public const string OPEN_HERO_RANK_REWARD_SUCCEED = "Open_Hero_Rank_Reward_Succeed";
}

namespace Shell.Core;

/// <summary>Event names of the BadGoldEgg notifications shared by models and scripts.</summary>
public static class BadGoldEggEventType
{
    public const string OPEN_EGG_SUCC = "Open_egg_succ";
    public const string GET_EGG_REWARD_SUCC = "Get_egg_reward_succ";
}

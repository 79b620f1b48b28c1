namespace Shell.Core;

/// <summary>Event names of the Battle notifications shared by models and scripts.</summary>
public static class BattleEventType
{
    public const string BATTLE_START = "BattleStart";
    public const string BATTLE_FINISH = "BattleFinish";
}

namespace Shell.Core;

/// <summary>Event names of the HandUp notifications shared by models and scripts.</summary>
public static class HandUpEventType
{
    public const string BATTLE_START = "BattleStart";
    public const string BATTLE_FINISH = "BattleFinish";
}

namespace Shell.Core;

/// <summary>Event names of the LockDemonTower notifications shared by models and scripts.</summary>
public static class LockDemonTowerEventType
{
    public const int TOWER_RANK_TYPE = 2;
    public const string GET_TOWER_LIST = "GetTowerList";
    public const string GET_TOWER_PRE_BUY = "GetTowerPreBuy";
}

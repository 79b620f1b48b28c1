namespace Shell.Core;

/// <summary>Event names of the Dungeon notifications shared by models and scripts.</summary>
public static class DungeonEventType
{
    public const int DUNGEON_RANK_TYPE = 1;
    public const string GENERAL_DUNGEON_RESULT = "GeneralDungeonResult";
    public const string MOPUP = "MopUp";
}

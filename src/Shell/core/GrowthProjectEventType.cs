namespace Shell.Core;

/// <summary>Event names of the GrowthProject notifications shared by models and scripts.</summary>
public static class GrowthProjectEventType
{
    public const string GROW_OPEN_TREASURE_SUCCEED = "grow_open_treasure_succeed";
    public const string GET_GROW_TREASURE_SUCCEED = "get_grow_treasure_succeed";
}

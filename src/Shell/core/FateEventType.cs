namespace Shell.Core;

/// <summary>Event names of the Fate notifications shared by models and scripts.</summary>
public static class FateEventType
{
    public const string GET_FATE_LIST_SUCCEED = "get_fate_list_succeed";
    public const string UP_FATE_LEVEL_SUCCEED = "up_fate_level_succeed";
}

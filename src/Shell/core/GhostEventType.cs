namespace Shell.Core;

/// <summary>Event names of the Ghost notifications shared by models and scripts.</summary>
public static class GhostEventType
{
    public const string GET_GHOST_LIST_SUCCEED = "get_ghost_list_succeed";
    public const string CATCH_GHOST_SUCCEED = "catch_ghost_succeed";
}

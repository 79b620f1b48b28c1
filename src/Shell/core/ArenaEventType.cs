namespace Shell.Core;

/// <summary>Event names of the Arena notifications shared by models and scripts.</summary>
public static class ArenaEventType
{
    public const string GET_CHALLENGE_LIST_SUCC = "Get_challenge_list_succ";
    public const string REFRESH_CHALLENGE_LIST = "Refresh_challenge_list";
}

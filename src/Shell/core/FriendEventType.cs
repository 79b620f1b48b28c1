namespace Shell.Core;

/// <summary>Event names of the Friend notifications shared by models and scripts.</summary>
public static class FriendEventType
{
    public const string SET_FRIEND_LIST = "Check_online_user_succ";
    public const string FRIENDS = "Friends";
}

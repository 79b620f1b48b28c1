namespace Shell.Core;

/// <summary>Event names of the RewardCenter notifications shared by models and scripts.</summary>
public static class RewardCenterEventType
{
    public const string INIT_SUCCEED = "InitSucceed";
    public const string GET_SUCCEED = "GetSucceed";
}

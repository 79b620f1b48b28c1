namespace Shell.Core;

/// <summary>Event names of the Wishing notifications shared by models and scripts.</summary>
public static class WishingEventType
{
    public const string GET_WISHING_DATA_SUCCESS = "get_wishing_data_success";
    public const string GET_WISHING_AWARD_SUCCESS = "get_wishing_award_success";
}

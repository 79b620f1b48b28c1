namespace Shell.Core;

/// <summary>Event names of the SnatchTreasure notifications shared by models and scripts.</summary>
public static class SnatchTreasureType
{
    public const string GET_FRAGMENT_LIST_SUCCEED = "GetFragmentListSucceed";
    public const string GET_INDIANA_LIST_SUCCEED = "get_indiana_list_succeed";
}

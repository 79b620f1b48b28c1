namespace Shell.Core;

/// <summary>Event names of the Bag notifications shared by models and scripts.</summary>
public static class BagEventType
{
    public const string USE_ITEM_SUCCEED = "UseItemSucceed";
    public const string STRENGTHEN_SUCCEED = "StrengthenSucceed";
}

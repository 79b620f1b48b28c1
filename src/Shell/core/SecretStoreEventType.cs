namespace Shell.Core;

/// <summary>Event names of the SecretStore notifications shared by models and scripts.</summary>
public static class SecretStoreEventType
{
    public const string OPEN_SECRET_STORE_SUCCEED = "open_secret_store_succeed";
    public const string BUY_SECRET_STORE_ITEM_SUCCEED = "buy_secret_store_item_succeed";
}

namespace Shell.Core;

/// <summary>Event names of the LimitShop notifications shared by models and scripts.</summary>
public static class LimitShopEventType
{
    public const string GET_LIMIT_SHOP_SUCCEED = "GetLimitShopSucceed";
    public const string BUY_SHOP_GOODS_SUCCEED = "BuyShopGoodsSucceed";
}

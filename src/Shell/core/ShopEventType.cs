namespace Shell.Core;

/// <summary>Event names of the Shop notifications shared by models and scripts.</summary>
public static class ShopEventType
{
    public const string TEAR_PACKAGE_HERO = "Tear_package_hero";
    public const string ITEM_HERO_TEAR = "Item_hero_tear";
}

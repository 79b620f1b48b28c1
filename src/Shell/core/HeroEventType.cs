namespace Shell.Core;

/// <summary>Event names of the Hero notifications shared by models and scripts.</summary>
public static class HeroEventType
{
    public const string COMBINE_SUCCEED = "ComposeSucceed";
    public const string STRHENGTHEN_SUCCEED = "StrengthenSucceed";
}

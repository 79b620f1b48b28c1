namespace Shell.Core;

/// <summary>Event names of the LimitHero notifications shared by models and scripts.</summary>
public static class LimitHeroEventType
{
    public const string INITIALIZE = "Initialize";
    public const string UPDATE = "Update";
}

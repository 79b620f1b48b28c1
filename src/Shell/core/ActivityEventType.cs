namespace Shell.Core;

/// <summary>Event names of the Activity notifications shared by models and scripts.</summary>
public static class ActivityEventType
{
    public const string ACTIVITY_ARENA = "ActivityArena";
    public const string ACTIVITY_COPPER = "ActivityCopper";
}

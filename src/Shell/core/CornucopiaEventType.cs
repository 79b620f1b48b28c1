namespace Shell.Core;

/// <summary>Event names of the Cornucopia notifications shared by models and scripts.</summary>
public static class CornucopiaEventType
{
    public const string BOWL_OPEN = "Bowl_Open";
    public const string BOWL_GOLD = "Bowl_Gold";
}

namespace Shell.Core;

/// <summary>Event names of the Global notifications shared by models and scripts.</summary>
public static class GlobalEventType
{
    public const string CHANGE = "Change";
    public const string COMPLETE = "Complete";
}

namespace Shell.Core;

/// <summary>Event names of the City notifications shared by models and scripts.</summary>
public static class CityEventType
{
    public const string UPDATE_VISIBLE = "UpdateVisible";
    public const string SHOW_HAND_UP = "ShowHandUp";
}

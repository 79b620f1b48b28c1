namespace Shell.Core;

/// <summary>Event names of the MoreActivity notifications shared by models and scripts.</summary>
public static class MoreActivityEventType
{
    public const string INIT_MORE_ACTIVITY_SUCC = "Init_more_activity_succ";
    public const string CLICK_ACTIVITY_BUTTON = "Click_activity_button";
}

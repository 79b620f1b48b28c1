namespace Shell.Core;

/// <summary>Event names of the StrongestMatch notifications shared by models and scripts.</summary>
public static class StrongestMatchEventType
{
    public const string GET_TOP_FIGHT_PANEL_SUCCESS = "GetTopfightPanelSuccess";
    public const string TOP_FIGHT_SIGNUP_SUCCESS = "TopFightSginupSuccess";
}

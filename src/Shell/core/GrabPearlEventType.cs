namespace Shell.Core;

/// <summary>Event names of the GrabPearl notifications shared by models and scripts.</summary>
public static class GrabPearlEventType
{
    public const string GET_GRAB_GRADON_INFO = "Get_grab_gradon_info";
    public const string CHANGE_GRAB_GRADON_INFO = "Change_grab_gradon_info";
}

namespace Shell.Core;

/// <summary>Event names of the PreAnnouncement notifications shared by models and scripts.</summary>
public static class PreAnnouncementEventType
{
    public const string OPEN_PRE_ANNOUNCEMENT = "Open_pre_announcement";
    public const string OPEN_FRONTT = "Open_frontt";
}

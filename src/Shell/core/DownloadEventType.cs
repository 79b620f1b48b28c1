namespace Shell.Core;

/// <summary>Event names of the Download notifications shared by models and scripts.</summary>
public static class DownloadEventType
{
    public const string START_UP = "StartUp";
    public const string UPDATE_PROGRESS = "UpdateProgress";
}

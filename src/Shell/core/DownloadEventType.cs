namespace Shell.Core;

/// <summary>Event names of the Download notifications, and the job kinds and notifications of the background worker.</summary>
public static class DownloadEventType
{
    public const string START_UP = "StartUp";
    /// <summary>Download progress: bytes received so far and the speed, "{bytes}|({speed} kb/s)".</summary>
    public const string UPDATE_PROGRESS = "UpdateProgress";
    /// <summary>Job: download a URL into a file. Notification: that download finished and was verified.</summary>
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    /// <summary>Job: unpack the packaged resource package. Notification: an unpack or copy job finished.</summary>
    public const string UPDATE_EXTRACT = "UpdateExtract";
    /// <summary>Job: copy a folder tree.</summary>
    public const string UPDATE_STREAM = "UpdateStream";
    /// <summary>Notification: unpack or copy progress as a float in 0..1.</summary>
    public const string UPDATE_EXTRACT_PROGRESS = "UpdateExtractProgress";
    /// <summary>Notification: a job failed; the payload is "{target}|{reason}".</summary>
    public const string UPDATE_FAILED = "UpdateFailed";
}

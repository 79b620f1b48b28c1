namespace Shell.Resources;

/// <summary>Job kinds of the background worker and the names of its notifications.</summary>
public static class DownloadEventType
{
    /// <summary>Job: download a URL into a file. Notification: that download finished and was verified.</summary>
    public const string UpdateDownload = "UpdateDownload";
    /// <summary>Job: unpack the packaged resource package. Notification: an unpack or copy job finished.</summary>
    public const string UpdateExtract = "UpdateExtract";
    /// <summary>Job: copy a folder tree.</summary>
    public const string UpdateStream = "UpdateStream";
    /// <summary>Notification: bytes received so far and the speed, "{bytes}|({speed} kb/s)".</summary>
    public const string UpdateProgress = "UpdateProgress";
    /// <summary>Notification: unpack or copy progress as a float in 0..1.</summary>
    public const string UpdateExtractProgress = "UpdateExtractProgress";
    /// <summary>Notification: a job failed; the payload is "{target}|{reason}".</summary>
    public const string UpdateFailed = "UpdateFailed";
}

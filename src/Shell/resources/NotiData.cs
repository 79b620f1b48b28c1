namespace Shell.Resources;

/// <summary>A notification of the background worker: its name and payload.</summary>
public sealed class NotiData(string name, object? param)
{
    public string evName = name;
    public object? evParam = param;

    /// <summary>The target file of a download's notification (its progress reports name no file); none for other jobs.</summary>
    public string? evFile;
}

/// <summary>Receives worker notifications; called on the worker thread or the download's thread, never on the main thread.</summary>
public delegate void ThreadSyncEvent(NotiData data);

namespace Shell.Resources;

/// <summary>A job for the background worker: its kind and its arguments in order. Not changed once queued.</summary>
public sealed class ThreadEvent
{
    public string Key = "";
    public List<object> evParams = new();
}

namespace Shell.Account;

/// <summary>A tracking event for the channel SDK.</summary>
public class TrackEventData
{
    public string extraType = "";
    public string eventName = "";
}

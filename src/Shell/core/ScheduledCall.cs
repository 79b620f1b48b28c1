namespace Shell.Core;

/// <summary>What timers and delayed calls share: the time accumulated towards the next firing and the delay.</summary>
public abstract class ScheduledCall
{
    /// <summary>Seconds accumulated since the last firing; starts at 0.</summary>
    public float currentTime;

    /// <summary>Seconds to wait between firings.</summary>
    public float delay;

    /// <summary>Set while the entry waits in a delete list, so a whole batch leaves the live list in one sweep.</summary>
    internal bool PendingRemoval;

    internal static readonly Predicate<ScheduledCall> IsPendingRemoval = static e => e.PendingRemoval;
}

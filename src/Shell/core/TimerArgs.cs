namespace Shell.Core;

/// <summary>One timer of the update manager.</summary>
public sealed class TimerArgs : ScheduledCall
{
    /// <summary>Remaining firings; -1 means endless.</summary>
    public int repeatCount;

    public VoidEventHandler? handler;
}

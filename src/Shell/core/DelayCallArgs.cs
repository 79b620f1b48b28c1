namespace Shell.Core;

/// <summary>One delayed call of the update manager: fires once with its parameter.</summary>
public sealed class DelayCallArgs : ScheduledCall
{
    public object? parameter;

    public EventHandler? handler;
}

namespace Shell.Tests.Voice;

/// <summary>A source clock the test moves by hand, so recordings and playback have exact lengths.</summary>
internal sealed class ManualClock
{
    public TimeSpan Now { get; private set; }

    public TimeSpan Read() => Now;

    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}

namespace Shell.Device.Voice;

/// <summary>
/// Time as the audio sees it: a source clock that stands still while paused, so recordings and playback neither
/// grow nor end while the application is in the background. Main thread.
/// </summary>
internal sealed class AudioClock(Func<TimeSpan> source)
{
    private TimeSpan mPausedTotal;
    private TimeSpan? mPausedAt;

    public TimeSpan Now => (mPausedAt ?? source()) - mPausedTotal;

    public bool IsPaused => mPausedAt is not null;

    public void Pause() => mPausedAt ??= source();

    public void Resume()
    {
        if (mPausedAt is not { } at) return;
        mPausedTotal += source() - at;
        mPausedAt = null;
    }
}

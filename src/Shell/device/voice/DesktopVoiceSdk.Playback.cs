namespace Shell.Device.Voice;

public sealed partial class DesktopVoiceSdk
{
    private static readonly TimeSpan LevelWindow = TimeSpan.FromMilliseconds(50);

    private Playback? mPlayback;

    /// <summary>The file playing; none when nothing plays.</summary>
    public string? PlayingFile => mPlayback?.Path;

    public int PlayFile(string filePath)
    {
        var code = !mInitialised ? VoiceResult.NotInitialised : filePath.Length == 0 ? VoiceResult.InvalidArgument : VoiceResult.Ok;
        short[]? samples = null;
        WaveFormat? format = null;
        if (code == VoiceResult.Ok)
        {
            samples = WaveFile.ReadSamples16(filePath, out format);
            if (samples is null) code = File.Exists(filePath) ? VoiceResult.BadAudio : VoiceResult.FileMissing;
        }
        if (code != VoiceResult.Ok)
        {
            Complete(() => PlayFileComplete?.Invoke(code, filePath));
            return code;
        }
        // a new playback replaces the old one, which completes nothing
        mPlayback = new Playback(filePath, mClock.Now, TimeSpan.FromMilliseconds(format!.DurationMs), samples!, format.SampleRate);
        return VoiceResult.Ok;
    }

    public int StopPlayFile()
    {
        mPlayback = null;
        return VoiceResult.Ok;
    }

    /// <summary>The peak of the samples just played, scaled by the speaker volume; 0 when nothing plays.</summary>
    public int SpeakerLevel
    {
        get
        {
            if (mPlayback is not { } playback) return 0;
            var start = (long)((mClock.Now - playback.Started - LevelWindow).TotalSeconds * playback.SampleRate);
            var end = (long)((mClock.Now - playback.Started).TotalSeconds * playback.SampleRate);
            var peak = 0;
            for (var i = Math.Max(0, start); i < Math.Min(end, playback.Samples.Length); i++) peak = Math.Max(peak, Math.Abs((int)playback.Samples[i]));
            return (int)Math.Clamp((long)peak * mSpeakerVolume / 32768, 0, 100);
        }
    }

    private void AdvancePlayback(TimeSpan now)
    {
        if (mPlayback is not { } playback || now - playback.Started < playback.Duration) return;
        mPlayback = null;
        Complete(() => PlayFileComplete?.Invoke(VoiceResult.Ok, playback.Path));
    }

    /// <summary>A playback: its file, start on the audio clock, length, and the samples that give the level.</summary>
    private sealed record Playback(string Path, TimeSpan Started, TimeSpan Duration, short[] Samples, int SampleRate);
}

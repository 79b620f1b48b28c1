namespace Shell.Device.Voice;

/// <summary>The layout of a PCM WAV file's samples: where they start and how many bytes they take.</summary>
public sealed record WaveFormat(int Channels, int SampleRate, int BitsPerSample, long DataOffset, long DataLength)
{
    public int BytesPerSecond => SampleRate * Channels * BitsPerSample / 8;

    /// <summary>The length of the samples in whole milliseconds.</summary>
    public int DurationMs => (int)Math.Min(int.MaxValue, DataLength * 1000 / BytesPerSecond);
}

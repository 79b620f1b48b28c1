namespace Engine.Audio;

/// <summary>
/// The seam between sound code and the audio library: it opens channels, each playing one clip at a time. A backend
/// with a real output device plays them aloud; without one <see cref="TrackingAudioDevice"/> keeps the same play
/// state, so the game behaves alike with or without a sound card. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Whether what plays reaches a speaker.</summary>
    bool IsAudible { get; }

    /// <summary>A new, silent channel; the caller disposes it.</summary>
    IAudioChannel OpenChannel();
}

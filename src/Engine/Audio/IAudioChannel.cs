using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// One voice of an audio device: plays one clip from its start, once or looping; a new play cuts off the one before.
/// <see cref="Update"/> runs once a frame and is where a clip that ended stops counting as playing. Main thread only.
/// </summary>
public interface IAudioChannel : IDisposable
{
    /// <summary>The clip last played; none before the first play.</summary>
    AudioClip? Clip { get; }

    bool Loop { get; }

    /// <summary>0 (silent) to 1; applies at once, also while playing.</summary>
    float Volume { get; set; }

    /// <summary>Playback speed factor, above 0; 1 is the recorded speed.</summary>
    float Pitch { get; set; }

    bool IsPlaying { get; }

    /// <summary>Seconds into the clip (within one pass when looping).</summary>
    float Time { get; }

    /// <summary>Plays <paramref name="clip"/> from its start; a clip the device cannot decode leaves the channel stopped.</summary>
    void Play(AudioClip clip, bool loop);

    void Stop();

    /// <summary>Advances the channel by <paramref name="seconds"/> of real time.</summary>
    void Update(float seconds);
}

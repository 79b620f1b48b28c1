using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// A channel that hears nothing and keeps the play state: the clip, loop, volume, pitch and the time played. A clip
/// of known length (<see cref="ClipLength"/>) stops after that length at its pitch, or wraps when looping; a
/// non-looping clip of unknown length counts as over at the next update.
/// </summary>
public sealed class TrackingAudioChannel : IAudioChannel
{
    private readonly Action<TrackingAudioChannel>? mOnDispose;
    private float mVolume = 1f;
    private float mPitch = 1f;
    private float mLength;

    public TrackingAudioChannel() { }

    internal TrackingAudioChannel(Action<TrackingAudioChannel> onDispose) => mOnDispose = onDispose;

    public AudioClip? Clip { get; private set; }
    public bool Loop { get; private set; }
    public bool IsPlaying { get; private set; }
    public float Time { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>How many times a clip was started on this channel.</summary>
    public int PlayCount { get; private set; }

    public float Volume
    {
        get => mVolume;
        set => mVolume = AudioValues.Volume(value);
    }

    public float Pitch
    {
        get => mPitch;
        set => mPitch = AudioValues.Pitch(value);
    }

    public void Play(AudioClip clip, bool loop)
    {
        if (IsDisposed) return;
        Clip = clip;
        Loop = loop;
        Time = 0f;
        mLength = ClipLength.Seconds(clip);
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
    }

    public void Update(float seconds)
    {
        if (!IsPlaying || seconds <= 0f) return;
        Time += seconds * mPitch;
        if (mLength <= 0f)
        {
            if (!Loop) Stop();
            return;
        }
        if (Time < mLength) return;
        if (Loop) Time %= mLength;
        else Stop();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Stop();
        IsDisposed = true;
        mOnDispose?.Invoke(this);
    }
}

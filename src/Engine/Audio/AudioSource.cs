using System.Numerics;
using Engine.Assets;
using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// Plays clips on one channel of its world's audio device (<see cref="AudioSystem"/>), opened on first play and
/// closed when the source is destroyed. A source plays only while enabled and active; switching it off stops it.
/// Delays and playback advance in real (unscaled) time during the frame hook. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The name of the temporary objects made by <see cref="PlayClipAtPoint"/>.</summary>
    public const string OneShotName = "One shot audio";

    private IAudioChannel? mChannel;
    private float mVolume = 1f;
    private float mPitch = 1f;
    private float mDelayLeft = -1f;
    private bool mDestroyWhenDone;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0..1, applied at once to what is playing.</summary>
    public float Volume
    {
        get => mVolume;
        set
        {
            mVolume = AudioValues.Volume(value);
            if (mChannel is not null) mChannel.Volume = mVolume;
        }
    }

    /// <summary>Playback speed (<see cref="AudioValues.MinPitch"/>..<see cref="AudioValues.MaxPitch"/>), applied at once.</summary>
    public float Pitch
    {
        get => mPitch;
        set
        {
            mPitch = AudioValues.Pitch(value);
            if (mChannel is not null) mChannel.Pitch = mPitch;
        }
    }

    /// <summary>True while a clip plays or waits out its delay.</summary>
    public bool IsPlaying => mDelayLeft >= 0f || (mChannel?.IsPlaying ?? false);

    /// <summary>True while a delayed play has not started yet.</summary>
    public bool IsWaiting => mDelayLeft >= 0f;

    /// <summary>Seconds into the clip playing.</summary>
    public float Time => mChannel?.Time ?? 0f;

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off what the source was playing; nothing without a clip.</summary>
    public void Play()
    {
        mDelayLeft = -1f;
        if (Clip is null || !IsActiveAndEnabled) return;
        var channel = mChannel ??= AudioSystem.For(SceneObject.World).Device.OpenChannel();
        channel.Volume = mVolume;
        channel.Pitch = mPitch;
        channel.Play(Clip, Loop);
    }

    /// <summary>Stops what plays now and plays <see cref="Clip"/> after <paramref name="seconds"/>; 0 or less plays at once.</summary>
    public void PlayDelayed(float seconds)
    {
        if (!(seconds > 0f))
        {
            Play();
            return;
        }
        if (Clip is null || !IsActiveAndEnabled) return;
        mChannel?.Stop();
        mDelayLeft = seconds;
    }

    public void Stop()
    {
        mDelayLeft = -1f;
        mChannel?.Stop();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a new object at <paramref name="position"/> that destroys itself when the
    /// clip ends; it does not touch any other source.
    /// </summary>
    public static AudioSource PlayClipAtPoint(World world, AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f)
    {
        var obj = new SceneObject(world, OneShotName);
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.mDestroyWhenDone = true;
        source.Play();
        return source;
    }

    protected internal override void OnFrame()
    {
        var seconds = SceneObject.World.Time.UnscaledDeltaTime;
        if (mDelayLeft >= 0f)
        {
            mDelayLeft -= seconds;
            if (mDelayLeft <= 0f) Play();
        }
        else
        {
            mChannel?.Update(seconds);
        }
        if (mDestroyWhenDone && !IsPlaying) SceneObject.Destroy(SceneObject);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        mChannel?.Dispose();
        mChannel = null;
    }
}

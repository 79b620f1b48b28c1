/*
 * Plays one clip at a time through a raylib alias that it creates in Play and unloads on the next
 * Play or on Dispose. Update must be called with the elapsed seconds: it advances the position
 * and, once raylib reports the sound finished, restarts a looping clip or ends the playback.
 * Volume and pitch live in fields, so they carry over to the next alias.
 */
using Engine.Assets;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>One channel of <see cref="RaylibAudioDevice"/>: an alias of the clip's decoded sound, restarted when it loops.</summary>
internal sealed class RaylibAudioChannel(RaylibAudioDevice device) : IAudioChannel
{
    private Sound mAlias;
    private bool mHasAlias;
    private float mLength;
    private float mVolume = 1f;
    private float mPitch = 1f;

    public AudioClip? Clip { get; private set; }
    public bool Loop { get; private set; }
    public bool IsPlaying { get; private set; }
    public float Time { get; private set; }

    public float Volume
    {
        get => mVolume;
        set
        {
            mVolume = AudioValues.Volume(value);
            if (mHasAlias) Raylib.SetSoundVolume(mAlias, mVolume);
        }
    }

    public float Pitch
    {
        get => mPitch;
        set
        {
            mPitch = AudioValues.Pitch(value);
            if (mHasAlias) Raylib.SetSoundPitch(mAlias, mPitch);
        }
    }

    public void Play(AudioClip clip, bool loop)
    {
        Stop();
        ReleaseAlias();
        Clip = clip;
        Loop = loop;
        // A clip that does not decode leaves the channel stopped, with Clip and Loop already set.
        if (!device.TryGetSound(clip, out var sound)) return;
        mAlias = Raylib.LoadSoundAlias(sound);
        mHasAlias = true;
        // Seconds at normal pitch: 88200 frames at 44100 Hz give 2. Zero switches off the wrapping
        // in Update.
        mLength = sound.Stream.SampleRate == 0 ? 0f : (float)sound.FrameCount / sound.Stream.SampleRate;
        Raylib.SetSoundVolume(mAlias, mVolume);
        Raylib.SetSoundPitch(mAlias, mPitch);
        Raylib.PlaySound(mAlias);
        IsPlaying = true;
    }

    public void Stop()
    {
        if (mHasAlias) Raylib.StopSound(mAlias);
        IsPlaying = false;
        Time = 0f;
    }

    public void Update(float seconds)
    {
        if (!IsPlaying) return;
        // Counts position in the clip: at pitch 2, half a second moves it by one.
        Time += seconds * mPitch;
        if (Raylib.IsSoundPlaying(mAlias))
        {
            if (Loop && mLength > 0f) Time %= mLength;
            return;
        }
        if (Loop)
        {
            Raylib.PlaySound(mAlias);
            Time = 0f;
        }
        else
        {
            IsPlaying = false;
            Time = 0f;
        }
    }

    private void ReleaseAlias()
    {
        if (!mHasAlias) return;
        Raylib.UnloadSoundAlias(mAlias);
        mHasAlias = false;
    }

    public void Dispose()
    {
        Stop();
        ReleaseAlias();
    }
}

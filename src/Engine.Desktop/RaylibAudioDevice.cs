using Engine.Assets;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays channels through raylib's audio device. Each clip is decoded once into a sound; every channel plays its own
/// alias of it, so channels keep their own volume and pitch. Decoded sounds stay until the device is disposed.
/// Main thread only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound?> mSounds = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> mLog;

    private RaylibAudioDevice(Action<string> log) => mLog = log;

    public bool IsAudible => true;

    /// <summary>
    /// The real device when raylib's output comes up, otherwise a <see cref="TrackingAudioDevice"/> after one line to
    /// <paramref name="log"/>: the game runs the same, silently.
    /// </summary>
    public static IAudioDevice Open(Action<string> log)
    {
        // raylib's own warning would say the same once more, and as the process's first write to stdout it would fix
        // that stream's buffering before the scripts can make it line-buffered; the window runs at warning level
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // without a sound card the system sound library prints a page of its own errors; our one line below says it
        using (new QuietStandardError()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(log);
        // a device that failed to start needs no closing (raylib warns when asked to)
        log("Audio: no sound output device is ready; sounds are tracked but not heard");
        return new TrackingAudioDevice();
    }

    public IAudioChannel OpenChannel() => new RaylibAudioChannel(this);

    /// <summary>The decoded sound of <paramref name="clip"/>; a clip that does not decode is logged once and refused after.</summary>
    internal bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (!mSounds.TryGetValue(clip, out var cached))
        {
            cached = Decode(clip);
            mSounds[clip] = cached;
        }
        sound = cached ?? default;
        return cached is not null;
    }

    private Sound? Decode(AudioClip clip)
    {
        if (clip.Data.Length == 0)
        {
            mLog("Audio clip '" + clip.Name + "' has no data");
            return null;
        }
        var wave = Raylib.LoadWaveFromMemory("." + clip.Format, clip.Data);
        if (!Raylib.IsWaveValid(wave))
        {
            mLog("Audio clip '" + clip.Name + "' (" + clip.Format + ") cannot be decoded");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (Raylib.IsSoundValid(sound)) return sound;
        mLog("Audio clip '" + clip.Name + "' cannot be loaded as a sound");
        return null;
    }

    public void Dispose()
    {
        foreach (var sound in mSounds.Values)
        {
            if (sound is { } s) Raylib.UnloadSound(s);
        }
        mSounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

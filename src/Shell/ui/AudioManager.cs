using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Shell.Resources;
using Shell.Util;

namespace Shell.Ui;

/// <summary>
/// The single owner of the game's background music and sound effects: a looping music channel and a one-shot
/// effect channel on the "Audio" object, which survives scene loads; the player's music and sound switches (both
/// on at first, set from the stored preferences at boot); the music to return to. Clips are found by name at the
/// audio paths of "Music" and "Sound". Missing clips, a switch that is off and a destroyed "Audio" object make a
/// play request do nothing.
/// </summary>
/// <remarks>
/// The instance lives for the whole process, which may see several worlds (boot creates it before the first one,
/// tests make many), so the "Audio" object is made in the current world on the first play there, not in the
/// constructor. Main thread only.
/// </remarks>
public sealed class AudioManager
{
    public const string ObjectName = "Audio";
    public const string MusicFolder = "Music";
    public const string SoundFolder = "Sound";
    public const string ButtonSound = "click";

    private static AudioManager? mInstance;

    private AudioSource? mMusicSource;
    private AudioSource? mEffectSource;
    private string? mMusicPlaying;
    private string? mMusicBackup;
    private bool mIsMusic = true;
    private bool mIsEffect = true;
    private float mMusicVolume = 0.5f;
    private float mSoundVolume = 0.5f;
    private SceneObject? mGo;

    /// <summary>The single instance, created on first use.</summary>
    public static AudioManager GetInstance() => mInstance ??= new AudioManager();

    /// <summary>The music switch: on resumes the music asked for last (and keeps it as the music to return to), off stops the music.</summary>
    public bool IsMusic
    {
        get => mIsMusic;
        set
        {
            mIsMusic = value;
            if (value) PlayMusic(mMusicPlaying, true);
            else StopMusic();
        }
    }

    /// <summary>The sound switch: off stops the effect channel and refuses new sounds.</summary>
    public bool IsSound
    {
        get => mIsEffect;
        set
        {
            mIsEffect = value;
            if (!value) StopSound();
        }
    }

    /// <summary>The music <see cref="PlayMusicBack"/> returns to.</summary>
    public string? Backup
    {
        set => mMusicBackup = value;
    }

    internal string? MusicPlaying => mMusicPlaying;
    internal string? MusicBackup => mMusicBackup;
    internal float MusicVolume => mMusicVolume;
    internal float SoundVolume => mSoundVolume;
    internal SceneObject? AudioObject => mGo;
    internal AudioSource? MusicSource => Channel(music: true, create: false);
    internal AudioSource? EffectSource => Channel(music: false, create: false);

    /// <summary>The button click sound, on the effect channel.</summary>
    public static void PlayButtonSound() => GetInstance().PlaySound(ButtonSound);

    /// <summary>Logs the request, then plays sound <paramref name="name"/> at pitch 1 on the effect channel.</summary>
    public void PlaySound(string name)
    {
        Logger.Log("PlaySound name:>>" + name);
        PlaySound(SoundFolder, name, 1f);
    }

    /// <summary>Plays the clip <paramref name="name"/> of type <paramref name="folder"/> on the effect channel, cutting off what played there.</summary>
    public void PlaySound(string folder, string name, float pitch) => PlaySound(folder, name, pitch, 0f);

    /// <summary>
    /// A <paramref name="delay"/> other than 0 plays sound <paramref name="name"/> on the effect channel after that many
    /// seconds; 0 plays it as an independent one-shot at the "Audio" object, at full volume, leaving the channel alone.
    /// </summary>
    public void PlaySound(string name, float delay)
    {
        if (delay != 0f)
        {
            PlaySound(SoundFolder, name, 1f, delay);
            return;
        }
        if (!mIsEffect || Channel(music: false, create: true) is null || LoadClip(SoundFolder, name) is not { } clip) return;
        AudioSource.PlayClipAtPoint(mGo!.World, clip, mGo.Transform.Position);
    }

    /// <summary>Plays the clip of type <paramref name="folder"/> on the effect channel after <paramref name="delay"/> seconds.</summary>
    public void PlaySound(string folder, string name, float pitch, float delay)
    {
        if (!mIsEffect || Channel(music: false, create: true) is not { } source) return;
        if (LoadClip(folder, name) is not { } clip) return;
        PlayOnEffectChannel(source, clip, pitch, delay);
    }

    /// <summary>Plays a given clip on the effect channel.</summary>
    public void PlaySound(AudioClip? clip, float pitch)
    {
        if (!mIsEffect || clip is null || Channel(music: false, create: true) is not { } source) return;
        PlayOnEffectChannel(source, clip, pitch, 0f);
    }

    public void StopSound() => Channel(music: false, create: false)?.Stop();

    /// <summary>
    /// Starts looping music <paramref name="name"/> from its start unless it is already playing. The name is kept even
    /// while music is switched off, so switching on starts it; <paramref name="save"/> keeps it as the music to
    /// return to once it really plays.
    /// </summary>
    public void PlayMusic(string? name, bool save)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (name == mMusicPlaying && Channel(music: true, create: false) is { IsPlaying: true }) return;
        mMusicPlaying = name;
        if (!mIsMusic || Channel(music: true, create: true) is not { } source) return;
        if (LoadClip(MusicFolder, name) is not { } clip) return;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = mMusicVolume;
        source.Play();
        if (save) mMusicBackup = name;
    }

    public void StopMusic() => Channel(music: true, create: false)?.Stop();

    /// <summary>Plays the music to return to, keeping it as such.</summary>
    public void PlayMusicBack() => PlayMusic(mMusicBackup, true);

    /// <summary>Keeps the music volume (0..1) and applies it to the music playing.</summary>
    public void SetMusicVolume(float volume)
    {
        mMusicVolume = AudioValues.Volume(volume);
        if (Channel(music: true, create: false) is { } source) source.Volume = mMusicVolume;
    }

    /// <summary>Keeps the effect volume (0..1) and applies it to the effect channel.</summary>
    public void SetSoundVolume(float volume)
    {
        mSoundVolume = AudioValues.Volume(volume);
        if (Channel(music: false, create: false) is { } source) source.Volume = mSoundVolume;
    }

    private void PlayOnEffectChannel(AudioSource source, AudioClip clip, float pitch, float delay)
    {
        source.Clip = clip;
        source.Loop = false;
        source.Pitch = pitch;
        source.Volume = mSoundVolume;
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
    }

    /// <summary>
    /// The music or effect source when it is alive in the current world. With <paramref name="create"/> the "Audio"
    /// object is made first when the current world has none yet; one destroyed in this world stays gone.
    /// </summary>
    private AudioSource? Channel(bool music, bool create)
    {
        if (!World.HasCurrent) return null;
        var world = World.Current;
        if (mGo is null || mGo.World != world)
        {
            if (!create) return null;
            CreateObject(world);
        }
        var source = music ? mMusicSource : mEffectSource;
        return Component.IsAlive(source) ? source : null;
    }

    private void CreateObject(World world)
    {
        mGo = new SceneObject(world, ObjectName);
        world.KeepAcrossLoads(mGo);
        mMusicSource = mGo.AddComponent<AudioSource>();
        mEffectSource = mGo.AddComponent<AudioSource>();
        mMusicSource.Volume = mMusicVolume;
        mEffectSource.Volume = mSoundVolume;
    }

    private static AudioClip? LoadClip(string folder, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var path = RecordedPath.Of(AssetURI.GetAudioPath(folder, name), RecordedPath.ClipExtensions);
        return AssetManager.Instace.LoadResources<AudioClip>(path);
    }
}

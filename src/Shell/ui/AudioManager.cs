namespace Shell.Ui;

/// <summary>
/// Owner of the game's music and sound switches. The switches are set at boot from the stored preferences;
/// playback joins them when the audio channels exist.
/// </summary>
public sealed class AudioManager
{
    private static AudioManager? mInstance;
    private bool mIsMusic = true;
    private bool mIsSound = true;

    public static AudioManager GetInstance() => mInstance ??= new AudioManager();

    public bool IsMusic
    {
        get => mIsMusic;
        set => mIsMusic = value;
    }

    public bool IsSound
    {
        get => mIsSound;
        set => mIsSound = value;
    }
}

using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Shell.Resources;

namespace Shell.Ui;

/// <summary>
/// A screen's own music: at start it loops the packaged clip <see cref="ClipPath"/> on the audio source beside it,
/// at the audio manager's music volume. A source switched off (music off) plays nothing; the screen's controller
/// decides that. A missing clip leaves the source silent. Main thread only.
/// </summary>
public sealed class UIScreenMusic : Behaviour
{
    /// <summary>The clip's path in the packaged resources, without extension ("Music/download").</summary>
    public string ClipPath { get; set; } = "";

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<AudioSource>() is not { } source) return;
        source.Clip ??= AssetManager.Instace.Packaged().Load<AudioClip>(ClipPath);
        source.Loop = true;
        source.Volume = AudioManager.GetInstance().MusicVolume;
        source.Play();
    }
}

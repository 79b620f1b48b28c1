/*
 * Checks the audio manager against a world whose tracking device records the channels that were
 * opened. Music and effects have a source each on one shared object, which is made when something
 * first plays, while a sound asked for with zero delay becomes a temporary one-shot object of its
 * own. Most tests use the fresh mAudio; the button sound goes through the static single instance.
 * Time moves only when a test calls Frames or RunUntil, at 1/60 s a frame by default, so 60 frames
 * are one second of sound.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Shell.Core;
using Shell.Resources;
using Shell.Ui;
using Shell.Util;

namespace Shell.Tests.Effects;

/// <summary>The audio manager over the game's own sounds ("click", music "main") and a few test clips.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private readonly EffectsWorld mWorld = new();
    private readonly AudioManager mAudio = new();

    public void Dispose()
    {
        // The flag is static and the logging test turns it on, so it is cleared here for the tests
        // that follow.
        Config.IsLog = false;
        mWorld.Dispose();
    }

    /// <summary>
    /// Usable once a request has created the audio object. Tests that expect no object look at
    /// AudioObject or MusicSource on the manager instead.
    /// </summary>
    private AudioSource Music => mAudio.MusicSource!;
    private AudioSource Effect => mAudio.EffectSource!;

    /// <summary>Every way to ask for a sound; each plays on the effect channel or as a one-shot while the switch is on.</summary>
    public static TheoryData<string, Action<AudioManager>, bool> SoundRequests => new()
    {
        { "by name", a => a.PlaySound("click"), false },
        { "by folder, name and pitch", a => a.PlaySound("Sound", "click", 1.2f), false },
        { "after a delay", a => a.PlaySound("click", 0.5f), false },
        { "by folder with a delay", a => a.PlaySound("Sound", "click", 1f, 0.25f), false },
        { "as a one-shot", a => a.PlaySound("click", 0f), true },
        { "as a given clip", a => a.PlaySound(AssetManager.Instace.LoadAudioClip("Audio/Sound/click.wav"), 1f), false },
    };

    [Theory]
    [MemberData(nameof(SoundRequests))]
    public void Every_sound_request_plays_while_the_sound_switch_is_on_and_none_while_it_is_off(string _, Action<AudioManager> request, bool oneShot)
    {
        request(mAudio);
        // No frame has run yet, so the delayed requests pass this check because a source that is
        // still waiting counts as playing.
        Assert.Equal(!oneShot, Effect.IsPlaying);
        Assert.Equal(oneShot ? 1 : 0, mWorld.OneShots.Count);
        Assert.Equal("click", oneShot ? mWorld.OneShots[0].Clip!.Name : Effect.Clip!.Name);

        mAudio.IsSound = false;
        Assert.False(Effect.IsPlaying);
        mWorld.Frames(60); // the one-shot ends on its own
        request(mAudio);
        mWorld.Frames(1);
        Assert.False(Effect.IsPlaying);
        Assert.Empty(mWorld.OneShots);
    }

    [Fact]
    public void The_button_sound_is_the_click_on_the_single_instances_effect_channel_unless_sound_is_off()
    {
        var audio = AudioManager.GetInstance();
        Assert.Same(audio, AudioManager.GetInstance());
        AudioManager.PlayButtonSound();
        Assert.Equal("click", audio.EffectSource!.Clip!.Name);
        Assert.True(audio.EffectSource.IsPlaying);

        audio.IsSound = false;
        // Half a second is far longer than the 0.07 s click, so the check below can fail only if
        // the second request started something.
        mWorld.Frames(30);
        AudioManager.PlayButtonSound();
        Assert.False(audio.EffectSource.IsPlaying);
        // The instance comes from a static accessor, so the switch is put back for whoever asks
        // for it next.
        audio.IsSound = true;
    }

    [Fact]
    public void The_channels_live_on_one_object_kept_across_scene_loads()
    {
        mWorld.World.Scenes.Register("Other", w => new SceneObject(w, "Scenery"));
        mAudio.PlayMusic("main", false);
        var audioObject = mAudio.AudioObject!;
        Assert.Equal(AudioManager.ObjectName, audioObject.Name);
        // The comparison is ordered: the music source is the first component on the object and the
        // effect source the second.
        Assert.Equal([Music, Effect], audioObject.GetComponents<AudioSource>());

        mWorld.World.Scenes.Load("Other");
        mWorld.Frames(400); // past the end of the 6 s tune: it loops

        Assert.False(audioObject.IsDestroyed);
        Assert.True(mWorld.World.IsKept(audioObject));
        Assert.True(Music.IsPlaying);
        Assert.Equal((true, "main"), (Music.Loop, Music.Clip!.Name));
    }

    [Fact]
    public void Music_already_playing_goes_on_and_the_same_music_stopped_starts_again_from_its_start()
    {
        mAudio.PlayMusic("main", false);
        // Music is the first thing played here, so its channel has index 0.
        var channel = mWorld.Device.Channels[0];
        mWorld.Frames(30);
        mAudio.PlayMusic("main", false);
        // PlayCount counts starts, so 1 means the repeated request left the tune alone. The time
        // agrees: 30 frames at 1/60 s are 0.5 s.
        Assert.Equal(1, channel.PlayCount);
        Assert.Equal(0.5f, channel.Time, 2);

        mAudio.StopMusic();
        Assert.False(Music.IsPlaying);
        mAudio.PlayMusic("main", false);
        // After a stop the same name counts as a new request: a second start on the same channel,
        // from time 0.
        Assert.Equal(2, channel.PlayCount);
        Assert.Equal(0f, channel.Time);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void The_music_to_return_to_is_the_last_saved_or_the_one_set()
    {
        mWorld.AddClips(("Music", "battle", 2f));
        mAudio.PlayMusic("main", true);
        // The second argument decides whether the name is saved as the backup. With false,
        // "battle" plays while the backup stays "main".
        mAudio.PlayMusic("battle", false);
        Assert.Equal("battle", Music.Clip!.Name);
        Assert.Equal("main", mAudio.MusicBackup);

        mAudio.PlayMusicBack();
        Assert.Equal("main", Music.Clip!.Name);

        // Setting Backup directly replaces the saved name, so the next return goes to "battle"
        // although it was never played with the save flag.
        mAudio.Backup = "battle";
        mAudio.PlayMusicBack();
        Assert.Equal("battle", Music.Clip!.Name);
        Assert.Equal("battle", mAudio.MusicPlaying);
    }

    [Fact]
    public void Music_asked_for_while_switched_off_plays_when_switched_on_and_only_then_becomes_the_backup()
    {
        mWorld.AddClips(("Music", "battle", 2f));
        mAudio.PlayMusic("main", true);
        mAudio.IsMusic = false;
        Assert.False(Music.IsPlaying);

        mAudio.PlayMusic("battle", true);
        Assert.False(Music.IsPlaying);
        // The two names part here: MusicPlaying takes the requested name at once, while
        // MusicBackup keeps the old one until the new music really starts.
        Assert.Equal("main", mAudio.MusicBackup);
        Assert.Equal("battle", mAudio.MusicPlaying);

        mAudio.IsMusic = true;
        Assert.True(Music.IsPlaying);
        Assert.Equal("battle", Music.Clip!.Name);
        Assert.Equal("battle", mAudio.MusicBackup);
    }

    [Fact]
    public void Music_switched_off_before_anything_played_makes_no_audio_object()
    {
        mAudio.IsMusic = false;
        mAudio.IsSound = false;
        mAudio.StopMusic();
        mAudio.SetMusicVolume(0.1f);
        mAudio.PlayMusic("main", true);
        mAudio.PlaySound("click");

        Assert.Null(mAudio.AudioObject);
        Assert.Empty(mWorld.Device.Channels);
        // Name and volume are kept by the manager itself, so they are remembered although there is
        // no source to hold them.
        Assert.Equal("main", mAudio.MusicPlaying);
        Assert.Equal(0.1f, mAudio.MusicVolume);
    }

    [Fact]
    public void Volumes_apply_at_once_and_to_what_plays_next_but_not_to_the_one_shot()
    {
        Assert.Equal((0.5f, 0.5f), (mAudio.MusicVolume, mAudio.SoundVolume));
        mAudio.PlayMusic("main", false);
        mAudio.PlaySound("click");

        mAudio.SetMusicVolume(0.2f);
        mAudio.SetSoundVolume(0.3f);
        Assert.Equal((0.2f, 0.3f), (Music.Volume, Effect.Volume));
        mAudio.PlaySound("click", 0f);
        // The effect volume is 0.3 by now, yet the one-shot plays at full volume.
        Assert.Equal(1f, mWorld.OneShots[0].Volume);

        mAudio.SetMusicVolume(3f);
        mAudio.SetSoundVolume(-1f);
        // Volumes are clamped to the range 0 to 1: 3 becomes 1 and -1 becomes 0.
        Assert.Equal((1f, 0f), (Music.Volume, Effect.Volume));
        mAudio.StopMusic();
        mAudio.PlayMusic("main", false);
        // Read from the device after a restart, to show that the clamped volume also reaches a
        // newly started tune.
        Assert.Equal(1f, mWorld.Device.Channels[0].Volume);
    }

    [Fact]
    public void A_delayed_sound_starts_after_its_delay_and_a_one_shot_leaves_the_effect_channel_playing()
    {
        mWorld.AddClips(("Sound", "long", 3f));
        mAudio.PlaySound("long", 0.5f);
        Assert.True(Effect.IsWaiting);
        // A waiting sound has no device channel yet, so the appearance of the first channel marks
        // the real start.
        Assert.Empty(mWorld.Device.Channels);

        var waited = mWorld.RunUntil(() => mWorld.Device.Channels.Count == 1, 2f);
        // The delay of 0.5 s is 30 frames; the margin of 0.05 s allows three frames either way.
        Assert.InRange(waited, 0.45f, 0.55f);
        var channel = mWorld.Device.Channels[0];

        mAudio.PlaySound("click", 0f);
        Assert.True(channel.IsPlaying);
        Assert.Equal("long", channel.Clip!.Name);
        Assert.Single(mWorld.OneShots);
        mWorld.Frames(10); // the 0.07 s click is over
        Assert.Empty(mWorld.OneShots);
        Assert.True(channel.IsPlaying);
    }

    [Fact]
    public void A_new_sound_cuts_off_the_one_on_the_effect_channel_at_its_pitch()
    {
        mWorld.AddClips(("Sound", "long", 3f));
        mAudio.PlaySound("long");
        mWorld.Frames(10);
        mAudio.PlaySound("Sound", "click", 1.5f);

        var channel = Assert.Single(mWorld.Device.Channels);
        // A single channel with two starts shows that the click took over the channel of "long".
        // Time 0 shows it began afresh, since "long" had already run for 10 frames, about 0.17 s.
        Assert.Equal(("click", 2, 1.5f, 0f, false), (channel.Clip!.Name, channel.PlayCount, channel.Pitch, channel.Time, channel.Loop));
    }

    /// <summary>
    /// Requests that must stay silent without raising an error. The cast in the "no clip" row
    /// selects the AudioClip overload, because a bare null would fit the string one as well.
    /// </summary>
    public static TheoryData<string, Action<AudioManager>> Nothing => new()
    {
        { "a missing sound", a => a.PlaySound("nope") },
        { "a missing one-shot", a => a.PlaySound("nope", 0f) },
        { "no clip", a => a.PlaySound((AudioClip?)null, 1f) },
        { "a missing music", a => a.PlayMusic("nope", true) },
        { "no music name", a => a.PlayMusic(null, true) },
        { "an empty music name", a => a.PlayMusic("", true) },
        { "no music to return to", a => a.PlayMusicBack() },
    };

    [Theory]
    [MemberData(nameof(Nothing))]
    public void Missing_clips_and_names_play_nothing(string _, Action<AudioManager> request)
    {
        request(mAudio);
        mWorld.Frames(1);
        // Assert.All also passes on an empty list, so a request that never opened a channel is
        // accepted too.
        Assert.All(mWorld.Device.Channels, c => Assert.False(c.IsPlaying));
        Assert.Empty(mWorld.OneShots);
        // The music rows ask for their name to be saved, so this shows that a name which cannot be
        // played does not become the backup.
        Assert.Null(mAudio.MusicBackup);
        Assert.Empty(mWorld.Errors);
    }

    [Fact]
    public void A_destroyed_audio_object_turns_every_request_into_nothing_until_the_next_world()
    {
        // Creates the audio object, so that there is something to destroy. The calls after that
        // must neither throw nor build a replacement.
        mAudio.PlaySound("click");
        SceneObject.DestroyImmediate(mAudio.AudioObject);

        mAudio.PlayMusic("main", true);
        mAudio.PlaySound("click");
        mAudio.PlaySound("click", 0f);
        mAudio.SetSoundVolume(1f);
        mAudio.StopSound();
        mAudio.IsMusic = true;

        Assert.Null(mAudio.MusicSource);
        // Covers the channel of the first click as well: destroying the object leaves nothing on
        // the device.
        Assert.Empty(mWorld.Device.Channels);
        Assert.Empty(mWorld.OneShots);
        Assert.Null(mAudio.MusicBackup);
    }

    [Fact]
    public void Playing_by_name_is_logged()
    {
        Config.IsLog = true;
        // Emptied first, so the line found below must come from this test's own request.
        DebugLog.Clear();
        mAudio.PlaySound("click");
        Assert.Contains("PlaySound name:>>click", DebugLog.Snapshot());
    }
}

using Shell.Device;

namespace Shell.Tests.Voice;

/// <summary>The audio switches around recording and playback, restarting playback, and initialising again.</summary>
[Collection(VoiceServerCollection.Name)]
public sealed class VoiceSoundAndPlaybackTests(StandInVoiceServer server)
{
    /// <summary>
    /// isPlaying flips with each PlayRecordedFile call here and is not cleared by the end of
    /// playback: true after the first call, false after the restart, and true again after the third
    /// call, made once the message has completed.
    /// </summary>
    [Fact]
    public void Tapping_the_playing_message_restarts_it_and_flips_isPlaying()
    {
        using var voice = new VoiceScope(server.Address);
        voice.Init();
        var (path, id) = voice.RecordAndSend("tap.wav", 2);

        voice.Manager.PlayRecordedFile(path, id);
        Assert.True(voice.Manager.isPlaying);
        // The message lasts 2 s. The restart comes at 1.5 s, so the next second ends 2.5 s after
        // the first start but only 1 s into the second run; one more second completes it.
        voice.Clock.Advance(1.5);
        voice.Frames();
        voice.Manager.PlayRecordedFile(path, id);

        Assert.False(voice.Manager.isPlaying);
        Assert.Equal(2, voice.EventNames.Count(n => n == GMEManager.PLAYFILE_BEGIN));
        Assert.Equal(path, voice.Sdk.PlayingFile);
        // from the beginning again: 2 s after the first start it still plays
        voice.Clock.Advance(1.0);
        voice.Frames(2);
        Assert.DoesNotContain(GMEManager.PLAYFILE_COMPLETE, voice.EventNames);
        Assert.Equal((false, false), voice.Switches);
        voice.Clock.Advance(1.0);
        voice.Await(GMEManager.PLAYFILE_COMPLETE);
        // The extra frames give a completion left over from the first start the chance to show up
        // as a second event.
        voice.Frames(2);
        Assert.Single(voice.EventNames, n => n == GMEManager.PLAYFILE_COMPLETE);
        Assert.Equal((true, true), voice.Switches);

        voice.Manager.PlayRecordedFile(path, id);
        Assert.True(voice.Manager.isPlaying);
    }

    /// <summary>
    /// The three rows cover each combination with at least one switch off. Muting must remember the
    /// earlier state, because turning both switches on afterwards would override the player's
    /// choice.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_switch_the_player_turned_off_stays_off_through_recording_and_playback(int music, int sound)
    {
        using var voice = new VoiceScope(server.Address, p => { p.SetInt("Music", music); p.SetInt("Sound", sound); });
        var stored = (music == 1, sound == 1);
        voice.Init();

        voice.Manager.StartRecording(voice.PathOf("prefs.wav"));
        Assert.Equal((false, false), voice.Switches);
        voice.Clock.Advance(1.2);
        voice.Manager.StopRecording();
        // StopRecording restores the switches at once, before the upload has been reported.
        Assert.Equal(stored, voice.Switches);
        var sent = voice.Await(GMEManager.SENDRECORDEDFILE);

        voice.Manager.PlayRecordedFile(voice.PathOf("prefs.wav"), (string)sent["fileId"]!);
        Assert.Equal((false, false), voice.Switches);
        voice.Clock.Advance(1.2);
        voice.Await(GMEManager.PLAYFILE_COMPLETE);
        Assert.Equal(stored, voice.Switches);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_leaves_the_sound_muted_until_the_next_stop_or_playback_end(bool restoredByPlayback)
    {
        using var voice = new VoiceScope(server.Address);
        voice.Init();
        // This message gives the playback case something to play, and its upload is the one event
        // counted below.
        var (played, id) = voice.RecordAndSend("earlier.wav", 1);
        var cancelled = voice.PathOf("cancelled.wav");

        voice.Manager.StartRecording(cancelled);
        voice.Clock.Advance(2);
        voice.Manager.CancelRecording();
        voice.Frames(3);

        Assert.Equal((false, false), voice.Switches);
        Assert.False(File.Exists(cancelled));
        Assert.False(voice.Manager.isRecording);
        Assert.Single(voice.EventNames); // the earlier message only: a cancelled recording reports nothing
        if (restoredByPlayback)
        {
            voice.Manager.PlayRecordedFile(played, id);
            voice.Clock.Advance(1);
            voice.Await(GMEManager.PLAYFILE_COMPLETE);
        }
        else
        {
            // With no recording active, StopRecording still restores the switches.
            voice.Manager.StopRecording();
            voice.Frames(3);
            Assert.DoesNotContain(GMEManager.ERROR, voice.EventNames); // nothing was recording: nothing to report
        }
        Assert.Equal((true, true), voice.Switches);
    }

    [Fact]
    public void A_second_init_uninitialises_first_and_what_the_first_player_had_running_is_dropped()
    {
        using var voice = new VoiceScope(server.Address);
        voice.Init("player-1");
        voice.Manager.StartRecording(voice.PathOf("dropped.wav"));
        voice.Clock.Advance(1);

        // The second init arrives while the first player is still recording, so it has to end that
        // recording as well as change the player.
        voice.Init("player-2");

        // without the uninit the SDK refuses a second init
        Assert.Equal(2, voice.Log.Count(l => l == "==============GMESDK初始化成功=============="));
        Assert.Equal(("player-2", true), (voice.Sdk.OpenId, voice.Manager.isInit));
        Assert.False(voice.Sdk.IsRecording);
        voice.Frames(3);
        Assert.Empty(voice.EventNames);
        var (_, id) = voice.RecordAndSend("second.wav", 1);
        // The owner stored with the upload shows that the token was signed for the new player.
        Assert.Equal("player-2", server.Meta(id).GetProperty("Owner").GetString());

        voice.Manager.Uninit();
        Assert.False(voice.Manager.isInit);
        // An app id that is not a number makes the init fail with 7001. The manager was
        // uninitialised just before, so isInit must stay false.
        voice.Manager.Init("not-digits", "player-3", StandInVoiceServer.Key);
        Assert.Contains("==============SDK初始化失败:7001==============", voice.Log);
        Assert.False(voice.Manager.isInit);
    }
}

using Shell.Device;
using Shell.Device.Voice;

namespace Shell.Tests.Voice;

/// <summary>Voice messages end to end against the voice stand-in: record, upload, recognise, download and play.</summary>
[Collection(VoiceServerCollection.Name)]
public sealed class VoiceMessageLifeCycleTests(StandInVoiceServer server) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so every test has its own scope,
    /// disposed after it, while the server is shared across the collection.
    /// </summary>
    private readonly VoiceScope mVoice = new(server.Address);

    public void Dispose() => mVoice.Dispose();

    [Fact]
    public void A_plain_recording_is_written_uploaded_and_reported_with_its_id_and_whole_seconds()
    {
        mVoice.Init();
        Assert.True(mVoice.Manager.isInit);
        Assert.Contains("==============GMESDK初始化成功==============", mVoice.Log);
        var path = mVoice.PathOf("msg-01.wav");

        mVoice.Manager.StartRecording(path);
        Assert.Equal((false, false), mVoice.Switches);
        Assert.True(mVoice.Manager.isRecording);
        // 3.6 seconds tells rounding down from rounding to nearest: the event must say 3, not 4,
        // while the file itself lasts 3600 ms.
        mVoice.Clock.Advance(3.6);
        mVoice.Manager.StopRecording();
        // The switches are back on as soon as recording stops, before the upload has been awaited.
        Assert.Equal((true, true), mVoice.Switches);
        var sent = mVoice.Await(GMEManager.SENDRECORDEDFILE);

        Assert.Equal(["fileName", "fileId", "fileTime", "fileText"], sent.Keys);
        Assert.Equal(("msg-01", 3f, ""), ((string)sent["fileName"]!, (float)sent["fileTime"]!, (string)sent["fileText"]!));
        var id = (string)sent["fileId"]!;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // a real WAV file of the recorded length, the same bytes the service stored
        Assert.Equal(3600, WaveFile.ReadFormat(path)!.DurationMs);
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(Path.Combine(server.Data, "voice", id + ".wav")));
        Assert.Equal(path, mVoice.Manager.RecordedFilePath);
        Assert.False(mVoice.Manager.isRecording);
        // Skips the log up to the recording's completion and compares the next four lines in
        // order: recorded, uploading, uploaded with the id, converting. So a plain recording goes
        // on to recognition by itself once it has an id.
        var log = mVoice.Log;
        Assert.Equal(["OnRecordFileComplete:0," + path, "Uploading...", $"OnUploadFileComplete:0,{path},{id}", "Converting..."],
            log.SkipWhile(l => !l.StartsWith("OnRecordFileComplete", StringComparison.Ordinal)).Take(4));
        // The key that tokens are checked against must not end up in any log line.
        Assert.DoesNotContain(log, l => l.Contains(StandInVoiceServer.Key, StringComparison.Ordinal));
        Assert.Empty(mVoice.HookErrors);
    }

    [Fact]
    public void A_message_not_on_disk_is_downloaded_then_played_to_its_end_with_sound_muted_meanwhile()
    {
        mVoice.Init();
        var (original, id) = mVoice.RecordAndSend("sent.wav", 2.5);
        // A path other than the one recorded to, so no file exists there and the manager has to
        // download before it can play.
        var received = mVoice.PathOf("inbox/" + id + ".wav");

        mVoice.Manager.PlayRecordedFile(received, id);
        Assert.Contains("======本地无录音文件，开始下载======", mVoice.Log);
        var begin = mVoice.Await(GMEManager.PLAYFILE_BEGIN);

        Assert.Equal(received, begin["filePath"]);
        Assert.Equal(File.ReadAllBytes(original), File.ReadAllBytes(received));
        Assert.True(mVoice.Manager.isPlaying);
        Assert.Equal((false, false), mVoice.Switches);
        // One second into a 2.5 second message, so the level is read in the middle of the tone.
        mVoice.Clock.Advance(1.0);
        mVoice.Frames();
        Assert.InRange(mVoice.Manager.SpeakerLevel, 1, 100); // the recorded tone is heard in the level, if not in a speaker

        // 1.0 + 1.4 makes 2.4 of 2.5 seconds, just short of the end, so no completion may come
        // yet. The next 0.2 brings it to 2.6, past the end.
        mVoice.Clock.Advance(1.4);
        mVoice.Frames(2);
        Assert.DoesNotContain(GMEManager.PLAYFILE_COMPLETE, mVoice.EventNames);
        mVoice.Clock.Advance(0.2);
        var complete = mVoice.Await(GMEManager.PLAYFILE_COMPLETE);

        Assert.Equal(["code", "filePath"], complete.Keys);
        Assert.Equal((0, received), ((int)complete["code"]!, (string)complete["filePath"]!));
        Assert.False(mVoice.Manager.isPlaying);
        Assert.Equal((true, true), mVoice.Switches);
        // The level must fall to zero at the end and not keep its last value from the playback.
        Assert.Equal(0, mVoice.Manager.SpeakerLevel);
        Assert.Contains($"OnDownloadFileComplete:0,{received},{id}", mVoice.Log);
        Assert.Contains("======播放语音======", mVoice.Log);
    }

    [Fact]
    public void A_recording_with_live_recognition_is_reported_once_with_the_text_the_service_recognised()
    {
        mVoice.Init();
        // Sets the text that live recognition will produce, so it has to be in place before the
        // recording starts.
        mVoice.Sdk.Transcript = "今晚八点集合";
        var path = mVoice.PathOf("live.wav");

        mVoice.Manager.StartRecordingWithStreamingRecognition(path, "cmn-Hans-CN", "");
        mVoice.Clock.Advance(2.2);
        mVoice.Frames(); // live recognition reports while it runs: the scripts see nothing of it
        mVoice.Manager.StopRecording();
        var sent = mVoice.Await(GMEManager.SENDRECORDEDFILE);
        // Runs on after the event, so that a second report of the same message would show in the
        // exact event list below.
        mVoice.Frames(3);

        Assert.Equal([GMEManager.SENDRECORDEDFILE], mVoice.EventNames);
        Assert.Equal(("live", 2f, "今晚八点集合"), ((string)sent["fileName"]!, (float)sent["fileTime"]!, (string)sent["fileText"]!));
        // The transcript is stored on the server beside the audio, so it can be recognised later
        // from the id alone.
        Assert.Equal("今晚八点集合", server.Meta((string)sent["fileId"]!).GetProperty("Transcript").GetString());
        Assert.Contains("语音长度：2s", mVoice.Log);
        Assert.Contains("语音文本识别完成：今晚八点集合", mVoice.Log);
        // Live recognition finishes through its own streaming completion, which covers recording,
        // upload and text together; the plain recording completion must not be raised as well, or
        // the message could be sent twice.
        Assert.DoesNotContain(mVoice.Log, l => l.StartsWith("OnRecordFileComplete", StringComparison.Ordinal));
        Assert.Equal(path, mVoice.Manager.RecordedFilePath);
    }

    [Fact]
    public void Recognising_a_plain_recording_answers_empty_text_with_code_zero()
    {
        mVoice.Init();
        // A plain upload stores no transcript, so recognising it succeeds with empty text and is
        // reported as a sent message, not as an error.
        var (path, id) = mVoice.RecordAndSend("plain.wav", 1.5);

        mVoice.Manager.SpeechToText(id, "cmn-Hans-CN");
        var sent = mVoice.Await(GMEManager.SENDRECORDEDFILE);

        // The call above passes just the id and language, yet the report carries the name and the
        // length: 1.5 seconds, given as 1.
        Assert.Equal(("plain", 1f, ""), ((string)sent["fileName"]!, (float)sent["fileTime"]!, (string)sent["fileText"]!));
        Assert.Contains($"OnSpeechToTextComplete:0,{path},", mVoice.Log);
    }

    [Fact]
    public void A_recording_that_reaches_the_longest_length_stops_by_itself_at_that_length()
    {
        mVoice.Init();
        mVoice.Manager.SetMaxMessageLength(2000);
        var path = mVoice.PathOf("long.wav");

        mVoice.Manager.StartRecording(path);
        // A single jump of 5 seconds goes well past the limit of 2000 ms. The recording must still
        // be cut at the limit itself and not at the moment the frame notices it, so the event says
        // 2 and the file lasts exactly 2000 ms.
        mVoice.Clock.Advance(5);
        var sent = mVoice.Await(GMEManager.SENDRECORDEDFILE);

        Assert.Equal(2f, sent["fileTime"]);
        Assert.Equal(2000, WaveFile.ReadFormat(path)!.DurationMs);
        Assert.False(mVoice.Manager.isRecording);
        // the player lets go of the button later: nothing more is recorded or reported
        mVoice.Manager.StopRecording();
        mVoice.Frames(3);
        // One event in total: the late stop must not send the message a second time.
        Assert.Single(mVoice.EventNames);
    }
}

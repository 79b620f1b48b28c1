/*
 * Checks how the voice manager recovers when live recognition fails, and how it handles
 * completions that carry an audit result. With one retry code the upload failed and is repeated
 * without text; with the other the upload stands and just the recognition is repeated. In both
 * cases the scripts first get the error and then the sent message. The second code and the audits
 * do not come from the desktop SDK, so those tests wrap it in an `AlteringVoiceSdk` when the scope
 * is built.
 */
using Shell.Device;
using Shell.Device.Voice;

namespace Shell.Tests.Voice;

/// <summary>The two retry codes of live recognition, and the audited completions.</summary>
[Collection(VoiceServerCollection.Name)]
public sealed class VoiceRetryTests(StandInVoiceServer server)
{
    /// <summary>
    /// The refusal comes from size: each of the 400 characters takes 3 bytes in UTF-8, so the
    /// transcript is 1200 bytes against a limit of 1024. The retry gets through because it sends no
    /// transcript.
    /// </summary>
    [Fact]
    public void Code_32775_reports_the_error_then_uploads_the_file_again_as_a_plain_message()
    {
        using var voice = new VoiceScope(server.Address);
        voice.Init();
        // the service keeps at most 1024 bytes of transcript: this upload with live recognition is refused
        voice.Sdk.Transcript = new string('话', 400);
        var path = voice.PathOf("retry-upload.wav");

        voice.Manager.StartRecordingWithStreamingRecognition(path, "cmn-Hans-CN", "");
        voice.Clock.Advance(1.8);
        voice.Manager.StopRecording();
        var sent = voice.Await(GMEManager.SENDRECORDEDFILE);

        Assert.Equal([GMEManager.ERROR, GMEManager.SENDRECORDEDFILE], voice.EventNames);
        var error = voice.Last(GMEManager.ERROR).Payload;
        Assert.Equal(["code", "filePath", "fileName", "fileId", "fileTime", "fileText"], error.Keys);
        // The id is empty because the refused upload gave none, and 1.8 seconds is reported as 1.
        Assert.Equal((32775, path, "retry-upload", "", 1f, ""),
            ((int)error["code"]!, (string)error["filePath"]!, (string)error["fileName"]!, (string)error["fileId"]!, (float)error["fileTime"]!, (string)error["fileText"]!));
        Assert.Contains("error(32775)!", voice.Log);
        Assert.Equal(("retry-upload", 1f, ""), ((string)sent["fileName"]!, (float)sent["fileTime"]!, (string)sent["fileText"]!));
        // An empty stored transcript shows that the accepted upload was the plain one.
        Assert.Equal("", server.Meta((string)sent["fileId"]!).GetProperty("Transcript").GetString());
    }

    [Fact]
    public void Code_32777_reports_the_error_then_recognises_the_uploaded_file_again_in_the_recording_language()
    {
        // Assigned by the `wrap` callback while the scope is being built. The failure is armed
        // there too, before any recording can complete.
        AlteringVoiceSdk? altering = null;
        using var voice = new VoiceScope(server.Address, wrap: sdk => altering = new AlteringVoiceSdk(sdk) { FailNextRecognition = true });
        voice.Init();
        voice.Sdk.Transcript = "集合";
        var path = voice.PathOf("retry-text.wav");

        // A language other than the one used in the neighbouring tests, so the retry is exercised
        // with the language given to this recording.
        voice.Manager.StartRecordingWithStreamingRecognition(path, "yue-Hant-HK", "");
        voice.Clock.Advance(2.5);
        voice.Manager.StopRecording();
        var sent = voice.Await(GMEManager.SENDRECORDEDFILE);

        // A cleared flag proves that the forced failure was really delivered and the retry was not
        // skipped.
        Assert.False(altering!.FailNextRecognition);
        Assert.Equal([GMEManager.ERROR, GMEManager.SENDRECORDEDFILE], voice.EventNames);
        var error = voice.Last(GMEManager.ERROR).Payload;
        var id = (string)error["fileId"]!;
        Assert.Equal((32777, path, 2f), ((int)error["code"]!, (string)error["filePath"]!, (float)error["fileTime"]!));
        Assert.Matches("^[0-9a-f]{32}$", id);
        // the second recognition ran on the service for the same id and gave the text kept with the upload
        Assert.Equal(("retry-text", id, 2f, "集合"), ((string)sent["fileName"]!, (string)sent["fileId"]!, (float)sent["fileTime"]!, (string)sent["fileText"]!));
        Assert.Contains("语音转文本成功： 集合", voice.Log);
        // Two successful text requests are expected: the live one, whose success was turned into a
        // failure on the way back, and the retry. The lines come from another process's error
        // output and can arrive after the event, so the test pumps until they are there.
        Assert.True(voice.PumpUntil(() => server.Logged($"GET {VoiceProtocol.FilesPath}/{id}{VoiceProtocol.TextSuffix} -> 200") == 2));
    }

    [Fact]
    public void An_audited_download_plays_and_a_failed_audited_recognition_is_reported_with_its_text()
    {
        AlteringVoiceSdk? altering = null;
        using var voice = new VoiceScope(server.Address, wrap: sdk => altering = new AlteringVoiceSdk(sdk));
        voice.Init();
        var (path, id) = voice.RecordAndSend("audited.wav", 1);

        // The path is that of the recording just made, so the file is on disk and playback can
        // begin as soon as the completion is delivered.
        altering!.QueueDownloadAudit(0, path, id, "pass");
        voice.Await(GMEManager.PLAYFILE_BEGIN);
        // Queued after playback has begun, and delivered by the polling inside the next `Await`.
        altering.QueueSpeechToTextAudit(7105, path, "不文明用语", "block");
        var error = voice.Await(GMEManager.ERROR);

        Assert.Contains($"OnDownloadFileAuditComplete:0,{path},{id},pass", voice.Log);
        Assert.Contains($"OnSpeechToTextComplete:7105,{path},不文明用语,block", voice.Log);
        // This completion carries a path but no file id, so the error's id is empty; the
        // recognised text is still passed on, even though the code reports a failure.
        Assert.Equal((7105, "", "不文明用语"), ((int)error["code"]!, (string)error["fileId"]!, (string)error["fileText"]!));
    }
}

/*
 * Drives the voice manager into failures of upload, download, playback and recording, and checks
 * what the scripts are told and what state is left. Each test builds its own `VoiceScope`, causes
 * the failure through the server address, the key, the file id or the disk, then waits for the
 * event. Event lists, log counts, sound switches and the playing or recording flags then show
 * whether the manager came back to rest. The theories pair a situation name with the code it must
 * give, and that name selects the setup.
 */
using System.Net;
using System.Net.Sockets;
using Shell.Device;
using Shell.Device.Voice;

namespace Shell.Tests.Voice;

/// <summary>Failures reach the scripts as "GME_ERROR" (or a playback end with its code) and leave nothing half done.</summary>
[Collection(VoiceServerCollection.Name)]
public sealed class VoiceErrorTests(StandInVoiceServer server)
{
    /// <summary>
    /// Gives an address where nothing listens. Port 0 lets the system pick a free port, which must
    /// be read while the listener is still open; stopping it frees the port, so a connection to it
    /// is refused.
    /// </summary>
    private static Uri ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri("http://127.0.0.1:" + port);
    }

    [Theory]
    [InlineData("server absent", VoiceResult.NetworkFailed)]
    [InlineData("wrong key", VoiceResult.AuthRefused)]
    [InlineData("no key", VoiceResult.NotAuthenticated)]
    public void A_recording_that_cannot_be_uploaded_is_reported_with_its_name_and_length(string situation, int code)
    {
        using var voice = new VoiceScope(situation == "server absent" ? ClosedPort() : server.Address);
        // The default arm gives "server absent" the correct key, so the address is the sole cause
        // of that failure.
        voice.Init(key: situation switch { "wrong key" => "not-the-app-key", "no key" => "", _ => StandInVoiceServer.Key });
        var path = voice.PathOf("unsent.wav");

        voice.Manager.StartRecording(path);
        voice.Clock.Advance(2.4);
        voice.Manager.StopRecording();
        var error = voice.Await(GMEManager.ERROR);

        // The 2.4 seconds recorded are reported as 2 whole seconds. The file id is empty because
        // an id comes from a successful upload.
        Assert.Equal((code, path, "unsent", "", 2f, ""),
            ((int)error["code"]!, (string)error["filePath"]!, (string)error["fileName"]!, (string)error["fileId"]!, (float)error["fileTime"]!, (string)error["fileText"]!));
        Assert.Contains("录音上传失败：" + code, voice.Log);
        Assert.DoesNotContain(GMEManager.SENDRECORDEDFILE, voice.EventNames);
        Assert.True(File.Exists(path)); // the recording itself is kept
    }

    [Theory]
    [InlineData("unknown id", VoiceResult.FileNotFoundOnServer)]
    [InlineData("path in the id", VoiceResult.InvalidArgument)]
    [InlineData("server absent", VoiceResult.NetworkFailed)]
    public void A_message_that_cannot_be_downloaded_is_tried_a_bounded_number_of_times_then_reported(string situation, int code)
    {
        using var voice = new VoiceScope(situation == "server absent" ? ClosedPort() : server.Address);
        voice.Init();
        // "unknown id" and "server absent" use a well-formed id of 32 hex digits, so they get past
        // the id check and fail later. The id with slashes and dots is refused as an invalid
        // argument.
        var id = situation == "path in the id" ? "../../voice/secret" : "0123456789abcdef0123456789abcdef";
        var path = voice.PathOf("inbox/missing.wav");

        voice.Manager.PlayRecordedFile(path, id);
        var error = voice.Await(GMEManager.ERROR);
        // Extra frames after the error give a further attempt or a second report the chance to
        // appear, which the exact counts below would catch.
        voice.Frames(3);

        Assert.Equal((code, path, "missing", id, 0f), ((int)error["code"]!, (string)error["filePath"]!, (string)error["fileName"]!, (string)error["fileId"]!, (float)error["fileTime"]!));
        // The manager logs this line once per download attempt, so counting it counts the
        // attempts: the first try is included in the limit.
        Assert.Equal(GMEManager.MaxFailedDownloads, voice.Log.Count(l => l == "======本地无录音文件，开始下载======"));
        Assert.Equal([GMEManager.ERROR], voice.EventNames);
        Assert.False(File.Exists(path));
        // Giving up must also turn the sound back on and clear the playing flag, or the game would
        // stay silent after a message that never played.
        Assert.Equal((true, true), voice.Switches);
        Assert.False(voice.Manager.isPlaying);
    }

    [Fact]
    public void After_giving_up_a_later_tap_downloads_again_and_plays()
    {
        using var voice = new VoiceScope(server.Address);
        voice.Init();
        var (_, id) = voice.RecordAndSend("again.wav", 1);
        var target = voice.PathOf("inbox/again.wav");
        // the folder is a file: the download cannot be written there, however often it is tried
        File.WriteAllText(voice.PathOf("inbox"), "");

        voice.Manager.PlayRecordedFile(target, id);
        Assert.Equal(VoiceResult.FileWriteFailed, voice.Await(GMEManager.ERROR)["code"]);
        // Removes the file that stands where the folder belongs, so the same path and id can now
        // succeed.
        File.Delete(voice.PathOf("inbox"));
        voice.Manager.PlayRecordedFile(target, id);
        voice.Await(GMEManager.PLAYFILE_BEGIN);

        // The first tap uses up all its attempts and the second needs one more. The failure count
        // must therefore start afresh after giving up; if it stayed at the limit, the later tap
        // could not download.
        Assert.Equal(GMEManager.MaxFailedDownloads + 1, voice.Log.Count(l => l == "======本地无录音文件，开始下载======"));
    }

    [Fact]
    public void A_file_that_is_not_audio_ends_its_playback_with_a_code_and_the_sound_back()
    {
        using var voice = new VoiceScope(server.Address);
        voice.Init();
        var path = voice.PathOf("not-audio.wav");
        // The file is written by hand and not by a recording, so its folder has to be created
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "RIFF? no, a chat log");

        // The file is already on disk, so it is played without a download and the id plays no
        // part.
        voice.Manager.PlayRecordedFile(path, "0123456789abcdef0123456789abcdef");
        var complete = voice.Await(GMEManager.PLAYFILE_COMPLETE);

        // Playback is announced before the bad content is noticed, so the failure arrives as the
        // code of the completion and no separate error event is raised. Scripts that wait for an
        // end after a begin still get one.
        Assert.Equal([GMEManager.PLAYFILE_BEGIN, GMEManager.PLAYFILE_COMPLETE], voice.EventNames);
        Assert.Equal(VoiceResult.BadAudio, complete["code"]);
        Assert.Equal((true, true), voice.Switches);
        Assert.False(voice.Manager.isPlaying);
    }

    [Fact]
    public void Recording_before_init_is_reported_as_failed_and_the_stop_restores_the_sound()
    {
        using var voice = new VoiceScope(server.Address);
        // `Init` is left out on purpose: the start below has to fail with the not-initialised
        // code.
        var path = voice.PathOf("early.wav");

        voice.Manager.StartRecording(path);
        var error = voice.Await(GMEManager.ERROR);

        Assert.Equal((VoiceResult.NotInitialised, path, "early", 0f), ((int)error["code"]!, (string)error["filePath"]!, (string)error["fileName"]!, (float)error["fileTime"]!));
        Assert.Contains("录音失败：" + VoiceResult.NotInitialised, voice.Log);
        Assert.False(voice.Manager.isRecording);
        // A failed start clears the recording flag but leaves both switches off. It is the
        // matching stop that turns them on again, so callers must still call `StopRecording` after
        // an error.
        Assert.Equal((false, false), voice.Switches);
        voice.Manager.StopRecording();
        Assert.Equal((true, true), voice.Switches);
    }
}

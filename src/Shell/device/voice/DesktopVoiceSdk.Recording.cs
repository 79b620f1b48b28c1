/*
 * Recordings here capture no sound: while one runs, only its start on the audio clock is kept, and
 * the WAV file is written when it ends. Both start methods go through Start, which allows one
 * recording at a time. It ends in Finish, called by StopRecording or by AdvanceRecording during
 * Poll, or is dropped by CancelRecording or Uninit. Results are queued and reach the events from
 * Poll, so a returned code of 0 from stopping does not yet mean that the file was written.
 */
namespace Shell.Device.Voice;

public sealed partial class DesktopVoiceSdk
{
    private static readonly TimeSpan RunningInterval = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Null when nothing records. Only an initialised context can set it and Uninit clears it, so a
    /// running recording implies initialisation.
    /// </summary>
    private Recording? mRecording;

    /// <summary>Whether a recording is running.</summary>
    public bool IsRecording => mRecording is not null;

    public int StartRecording(string filePath) => Start(new Recording(filePath, mClock.Now, null, ""));

    /// <remarks>Nothing translates on the desktop: <paramref name="translateLanguage"/> is accepted and unused.</remarks>
    public int StartRecordingWithStreamingRecognition(string filePath, string speechLanguage, string translateLanguage) =>
        Start(new Recording(filePath, mClock.Now, speechLanguage, Transcript));

    public int StopRecording()
    {
        if (mRecording is null) return VoiceResult.NotRecording;
        Finish(mClock.Now);
        return VoiceResult.Ok;
    }

    /// <summary>
    /// Drops the recording without writing a file or queuing a completion.
    /// </summary>
    public int CancelRecording()
    {
        if (mRecording is null) return VoiceResult.NotRecording;
        mRecording = null;
        return VoiceResult.Ok;
    }

    private int Start(Recording recording)
    {
        // The first failing check wins. A null language marks a plain recording and passes; an
        // empty one is refused. Busy leaves the running recording untouched.
        var code = !mInitialised ? VoiceResult.NotInitialised
            : recording.Path.Length == 0 || recording.Language is { Length: 0 } ? VoiceResult.InvalidArgument
            : mRecording is not null ? VoiceResult.Busy
            : VoiceResult.Ok;
        if (code != VoiceResult.Ok)
        {
            // A refusal is both returned and queued, so callers that listen only to the event
            // still get an answer.
            Complete(Done(recording, code, "", ""));
            return code;
        }
        mRecording = recording;
        return VoiceResult.Ok;
    }

    /// <summary>Reports live recognition once a second and stops a recording that reached the longest length.</summary>
    private void AdvanceRecording(TimeSpan now)
    {
        if (mRecording is not { } recording) return;
        if (recording.IsStreaming)
        {
            // Catches up after a slow poll: 3.4 s after the last report, three are queued and
            // LastRunning moves 3 s, keeping the 0.4 s remainder.
            while (now - recording.LastRunning >= RunningInterval)
            {
                recording.LastRunning += RunningInterval;
                Complete(() => StreamingRecognitionRunning?.Invoke(VoiceResult.Ok, "", recording.Path, ""));
            }
        }
        if (now - recording.Started >= TimeSpan.FromMilliseconds(mMaxMessageMs)) Finish(now);
    }

    /// <summary>Writes the file; a plain recording completes, one with recognition is uploaded and recognised first.</summary>
    private void Finish(TimeSpan now)
    {
        var recording = mRecording!;
        // Cleared before any exit below, so a new recording can start even if writing fails or the
        // upload is still running.
        mRecording = null;
        // A poll rarely lands exactly on the limit: with 60,000 ms allowed and 60,016 elapsed, the
        // file gets 60,000.
        var length = (int)Math.Min(mMaxMessageMs, (now - recording.Started).TotalMilliseconds);
        try
        {
            WaveFile.WriteTone(recording.Path, length, mMicVolume);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Complete(Done(recording, VoiceResult.FileWriteFailed, "", ""));
            return;
        }
        if (!recording.IsStreaming)
        {
            Complete(Done(recording, VoiceResult.Ok, "", ""));
            return;
        }
        // Only a missing token can refuse here; the local file stays written.
        if (ServiceRefusal() != VoiceResult.Ok)
        {
            Complete(Done(recording, VoiceResult.StreamingUploadFailed, "", ""));
            return;
        }
        Run(async (token, stop) =>
        {
            var (uploaded, fileId) = await mService.UploadAsync(recording.Path, recording.Transcript, token, stop).ConfigureAwait(false);
            if (uploaded != VoiceResult.Ok) return Done(recording, VoiceResult.StreamingUploadFailed, "", "");
            var (recognised, text) = await mService.TextAsync(fileId, recording.Language!, token, stop).ConfigureAwait(false);
            var code = recognised == VoiceResult.Ok ? VoiceResult.Ok : VoiceResult.StreamingRecognitionFailed;
            var done = Done(recording, code, fileId, text);
            // The dictionary has no lock, so the pool thread leaves this write to the completion,
            // which Poll runs. The id is kept even when recognition failed, because the upload
            // succeeded.
            return () =>
            {
                mLocalFiles[fileId] = recording.Path;
                done();
            };
        }, _ => Done(recording, VoiceResult.StreamingUploadFailed, "", ""));
    }

    /// <summary>The completion of <paramref name="recording"/>: the streaming event for one with recognition, else the plain one.</summary>
    private Action Done(Recording recording, int code, string fileId, string text) => () =>
    {
        if (recording.IsStreaming) StreamingSpeechComplete?.Invoke(code, fileId, recording.Path, text);
        else RecordFileComplete?.Invoke(code, recording.Path);
    };

    /// <summary>A running recording: its file, start on the audio clock and, with live recognition, its language and transcript.</summary>
    private sealed class Recording(string path, TimeSpan started, string? language, string transcript)
    {
        public string Path { get; } = path;
        public TimeSpan Started { get; } = started;
        public string? Language { get; } = language;
        public string Transcript { get; } = transcript;
        public bool IsStreaming => Language is not null;
        public TimeSpan LastRunning { get; set; } = started;
    }
}

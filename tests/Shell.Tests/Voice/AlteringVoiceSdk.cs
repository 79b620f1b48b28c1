/*
 * Wraps the desktop voice SDK so tests can force completions it would not give by itself. Calls
 * pass straight to the wrapped SDK, while its events come back through relays set up in the
 * constructor, one of which can turn a success into a failure. Audit completions have no source in
 * the wrapped SDK, so tests queue them as actions. `Poll` drives both: it lets the wrapped SDK
 * deliver first and then drains the queue, so nothing queued reaches a handler until someone
 * polls.
 */
using Shell.Device.Voice;

namespace Shell.Tests.Voice;

/// <summary>
/// The desktop SDK with what the voice stand-in cannot produce: the next successful live recognition can be made to
/// fail with 32777 (uploaded, not recognised), and the audit completions, which the desktop SDK never raises, can be
/// queued. Everything else, and every delivery, goes through the desktop SDK's poll.
/// </summary>
internal sealed class AlteringVoiceSdk : IVoiceContext, IPushToTalk
{
    private readonly DesktopVoiceSdk mInner;
    /// <summary>
    /// Holds closures over the arguments. The event is read when the closure runs, so a handler
    /// attached after queuing but before the poll is still called.
    /// </summary>
    private readonly Queue<Action> mQueued = new();

    /// <summary>
    /// Subscribes once for the life of the wrapped SDK and never unsubscribes. Each relay reads
    /// this object's own event at delivery time, so handlers may be attached after construction,
    /// and a completion without a handler is dropped by the null check.
    /// </summary>
    public AlteringVoiceSdk(DesktopVoiceSdk inner)
    {
        mInner = inner;
        inner.RecordFileComplete += (c, p) => RecordFileComplete?.Invoke(c, p);
        inner.UploadFileComplete += (c, p, id) => UploadFileComplete?.Invoke(c, p, id);
        inner.DownloadFileComplete += (c, p, id) => DownloadFileComplete?.Invoke(c, p, id);
        inner.PlayFileComplete += (c, p) => PlayFileComplete?.Invoke(c, p);
        inner.SpeechToTextComplete += (c, p, t) => SpeechToTextComplete?.Invoke(c, p, t);
        inner.StreamingRecognitionRunning += (c, id, p, t) => StreamingRecognitionRunning?.Invoke(c, id, p, t);
        inner.StreamingSpeechComplete += (c, id, p, t) =>
        {
            // Both conditions must hold: a completion that already carries an error passes through
            // unchanged and leaves the flag set for a later success.
            if (c == VoiceResult.Ok && FailNextRecognition)
            {
                // Cleared before raising, so a handler that causes another completion sees the
                // real result and the failure happens once per arming.
                FailNextRecognition = false;
                // The file id and path stay as delivered, because the upload did succeed and a
                // retry needs them; the text is emptied, as a failed recognition has none.
                StreamingSpeechComplete?.Invoke(VoiceResult.StreamingRecognitionFailed, id, p, "");
                return;
            }
            StreamingSpeechComplete?.Invoke(c, id, p, t);
        };
    }

    /// <summary>
    /// Arms one failure. It goes back to false when a successful live recognition consumes it, so a
    /// test can read it afterwards to confirm that the failure was delivered.
    /// </summary>
    public bool FailNextRecognition { get; set; }

    /// <summary>Queues an audited download completion for the next poll.</summary>
    public void QueueDownloadAudit(int code, string filePath, string fileId, string audit) =>
        mQueued.Enqueue(() => DownloadFileAuditComplete?.Invoke(code, filePath, fileId, audit));

    /// <summary>Queues an audited recognition completion for the next poll.</summary>
    public void QueueSpeechToTextAudit(int code, string filePath, string text, string audit) =>
        mQueued.Enqueue(() => SpeechToTextAuditComplete?.Invoke(code, filePath, text, audit));

    public int Poll()
    {
        // The wrapped SDK's completions come before the queued ones, and its code is returned
        // whatever the queue does. The loop runs until the queue is empty, so an action queued by
        // a handler during the drain is raised in this same poll.
        var code = mInner.Poll();
        while (mQueued.TryDequeue(out var raise)) raise();
        return code;
    }

    public int Init(string appId, string openId) => mInner.Init(appId, openId);
    public int Uninit() => mInner.Uninit();
    public int Pause() => mInner.Pause();
    public int Resume() => mInner.Resume();
    public byte[] GetAuthBuffer(int appId, string roomId, string openId, string authKey) => mInner.GetAuthBuffer(appId, roomId, openId, authKey);
    /// <summary>
    /// Returns this wrapper and not the wrapped SDK's own object; otherwise callers would subscribe
    /// to the unaltered events and miss both the forced failure and the audits.
    /// </summary>
    public IPushToTalk PushToTalk => this;
    public int ApplyAuthBuffer(byte[] authBuffer) => mInner.ApplyAuthBuffer(authBuffer);
    public int SetMaxMessageLength(int milliseconds) => mInner.SetMaxMessageLength(milliseconds);
    public int StartRecording(string filePath) => mInner.StartRecording(filePath);
    public int StartRecordingWithStreamingRecognition(string filePath, string speechLanguage, string translateLanguage) =>
        mInner.StartRecordingWithStreamingRecognition(filePath, speechLanguage, translateLanguage);
    public int StopRecording() => mInner.StopRecording();
    public int CancelRecording() => mInner.CancelRecording();
    public int UploadFile(string filePath) => mInner.UploadFile(filePath);
    public int DownloadFile(string fileId, string filePath) => mInner.DownloadFile(fileId, filePath);
    public int PlayFile(string filePath) => mInner.PlayFile(filePath);
    public int StopPlayFile() => mInner.StopPlayFile();
    public int SpeechToText(string fileId, string speechLanguage) => mInner.SpeechToText(fileId, speechLanguage);
    public int GetFileDuration(string filePath) => mInner.GetFileDuration(filePath);
    public int SpeakerLevel => mInner.SpeakerLevel;
    public int SpeakerVolume { get => mInner.SpeakerVolume; set => mInner.SpeakerVolume = value; }
    public int MicVolume { get => mInner.MicVolume; set => mInner.MicVolume = value; }

    public event Action<int, string>? RecordFileComplete;
    public event Action<int, string, string>? UploadFileComplete;
    public event Action<int, string, string>? DownloadFileComplete;
    /// <summary>
    /// Has no relay in the constructor; it is raised just from the queue, as is the recognition
    /// audit event below.
    /// </summary>
    public event Action<int, string, string, string>? DownloadFileAuditComplete;
    public event Action<int, string>? PlayFileComplete;
    public event Action<int, string, string>? SpeechToTextComplete;
    public event Action<int, string, string, string>? SpeechToTextAuditComplete;
    public event Action<int, string, string, string>? StreamingSpeechComplete;
    public event Action<int, string, string, string>? StreamingRecognitionRunning;
}

namespace Shell.Device.Voice;

/// <summary>
/// The voice SDK's push-to-talk controller: records messages to local files, uploads them for a file id, downloads
/// and plays the messages of others, and turns speech into text.
/// </summary>
/// <remarks>
/// Each operation returns 0 when it started, or the code of why it did not. An operation that has a completion
/// event always ends in that event, a refused one included (with its code, from the next poll), so a caller can
/// rely on the events alone. Stopping playback and cancelling a recording complete nothing. Events are raised only
/// from <see cref="IVoiceContext.Poll"/>.
/// </remarks>
public interface IPushToTalk
{
    int ApplyAuthBuffer(byte[] authBuffer);

    /// <summary>The longest recording in milliseconds; a recording that reaches it stops by itself.</summary>
    int SetMaxMessageLength(int milliseconds);

    /// <summary>Starts recording into <paramref name="filePath"/>; the stop ends in <see cref="RecordFileComplete"/>.</summary>
    int StartRecording(string filePath);

    /// <summary>
    /// Starts recording into <paramref name="filePath"/> with live recognition; the stop uploads and recognises the
    /// file and ends in <see cref="StreamingSpeechComplete"/> (no <see cref="RecordFileComplete"/>).
    /// </summary>
    int StartRecordingWithStreamingRecognition(string filePath, string speechLanguage, string translateLanguage);

    int StopRecording();

    /// <summary>Drops the running recording: no file, no completion.</summary>
    int CancelRecording();

    int UploadFile(string filePath);

    int DownloadFile(string fileId, string filePath);

    /// <summary>Plays <paramref name="filePath"/>, replacing any playback; ends in <see cref="PlayFileComplete"/>.</summary>
    int PlayFile(string filePath);

    /// <summary>Stops playback without a completion.</summary>
    int StopPlayFile();

    int SpeechToText(string fileId, string speechLanguage);

    /// <summary>The length of a recorded file in milliseconds; 0 when it cannot be read.</summary>
    int GetFileDuration(string filePath);

    /// <summary>The loudness of what is playing, 0 to 100.</summary>
    int SpeakerLevel { get; }

    /// <summary>Playback volume, 0 to 200 (100 unchanged).</summary>
    int SpeakerVolume { get; set; }

    /// <summary>Recording volume, 0 to 200 (100 unchanged).</summary>
    int MicVolume { get; set; }

    /// <summary>(code, file path) of a plain recording.</summary>
    event Action<int, string>? RecordFileComplete;

    /// <summary>(code, file path, file id).</summary>
    event Action<int, string, string>? UploadFileComplete;

    /// <summary>(code, file path, file id).</summary>
    event Action<int, string, string>? DownloadFileComplete;

    /// <summary>(code, file path, file id, audit result) of a download checked by content audit.</summary>
    event Action<int, string, string, string>? DownloadFileAuditComplete;

    /// <summary>(code, file path).</summary>
    event Action<int, string>? PlayFileComplete;

    /// <summary>(code, file path, text); the path of the file the id was uploaded from or downloaded to, else empty.</summary>
    event Action<int, string, string>? SpeechToTextComplete;

    /// <summary>(code, file path, text, audit result) of a recognition checked by content audit.</summary>
    event Action<int, string, string, string>? SpeechToTextAuditComplete;

    /// <summary>(code, file id, file path, text) of a recording with live recognition.</summary>
    event Action<int, string, string, string>? StreamingSpeechComplete;

    /// <summary>(code, file id, file path, partial text) while a recording with live recognition runs.</summary>
    event Action<int, string, string, string>? StreamingRecognitionRunning;
}

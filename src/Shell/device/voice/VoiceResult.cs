namespace Shell.Device.Voice;

/// <summary>
/// Result codes of the voice SDK: 0 is success; every other value names what failed. Only
/// <see cref="StreamingUploadFailed"/> and <see cref="StreamingRecognitionFailed"/> ask the caller for a retry.
/// </summary>
public static class VoiceResult
{
    public const int Ok = 0;

    /// <summary>A recording with streaming recognition could not be uploaded; uploading the file again may work.</summary>
    public const int StreamingUploadFailed = 32775;

    /// <summary>A recording with streaming recognition was uploaded but not recognised; recognising its file id again may work.</summary>
    public const int StreamingRecognitionFailed = 32777;

    /// <summary>An argument is empty, malformed or out of range.</summary>
    public const int InvalidArgument = 7001;

    public const int NotInitialised = 7002;

    public const int AlreadyInitialised = 7003;

    /// <summary>A recording is already running.</summary>
    public const int Busy = 7004;

    /// <summary>Stop or cancel with no recording running.</summary>
    public const int NotRecording = 7005;

    /// <summary>No authentication buffer was applied: nothing can reach the voice service.</summary>
    public const int NotAuthenticated = 7006;

    /// <summary>The local file is missing or cannot be read.</summary>
    public const int FileMissing = 7007;

    /// <summary>The local file cannot be written.</summary>
    public const int FileWriteFailed = 7008;

    /// <summary>The file is not audio this SDK can play (16-bit PCM WAV).</summary>
    public const int BadAudio = 7009;

    /// <summary>The voice service could not be reached or did not answer in time.</summary>
    public const int NetworkFailed = 7101;

    /// <summary>The voice service refused the authentication.</summary>
    public const int AuthRefused = 7102;

    /// <summary>The voice service knows no file with that id.</summary>
    public const int FileNotFoundOnServer = 7103;

    /// <summary>The file (or the answer) is larger than the voice service (or this SDK) accepts.</summary>
    public const int TooLarge = 7104;

    /// <summary>The voice service refused the request or gave an answer that makes no sense.</summary>
    public const int ServerRefused = 7105;
}

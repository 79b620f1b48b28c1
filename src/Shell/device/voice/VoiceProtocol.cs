namespace Shell.Device.Voice;

/// <summary>
/// The voice service's HTTP interface. "POST /v1/files" with a WAV body answers the new file id as text; "GET
/// /v1/files/ID" answers the WAV; "GET /v1/files/ID/text?lang=L" answers the file's text. Every request carries
/// "Authorization: Voice TOKEN" (<see cref="VoiceAuthToken"/>); an upload may carry its transcript, base64 of UTF-8,
/// in <see cref="TranscriptHeader"/>.
/// </summary>
public static class VoiceProtocol
{
    public const string FilesPath = "/v1/files";
    public const string TextSuffix = "/text";
    public const string AuthScheme = "Voice";
    public const string TranscriptHeader = "X-Voice-Transcript";

    /// <summary>The largest upload the service takes: more than the longest recording the SDK makes.</summary>
    public const int MaxUploadBytes = 4 * 1024 * 1024;

    /// <summary>The largest transcript, in UTF-8 bytes, the service keeps with a file.</summary>
    public const int MaxTranscriptBytes = 1024;

    /// <summary>
    /// Whether <paramref name="fileId"/> can name a file: 1 to 64 letters, digits, '-' or '_'. Ids arrive from other
    /// players' messages, so nothing else may reach a request path.
    /// </summary>
    public static bool IsWellFormedId(string? fileId)
    {
        if (string.IsNullOrEmpty(fileId) || fileId.Length > 64) return false;
        foreach (var c in fileId)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')) return false;
        }
        return true;
    }
}

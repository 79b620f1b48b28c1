/*
 * Transfers and recognition share one pattern: a refused request is both returned and queued as a
 * completion, while an accepted one returns 0 at once and reports its outcome through its event
 * from a later Poll. Successful uploads and downloads record which local file belongs to an id in
 * mLocalFiles, which SpeechToText reads to name the file in its completion.
 */
namespace Shell.Device.Voice;

public sealed partial class DesktopVoiceSdk
{
    public int UploadFile(string filePath)
    {
        // The argument is checked first, so an empty path gives InvalidArgument even before Init.
        var refusal = filePath.Length == 0 ? VoiceResult.InvalidArgument : ServiceRefusal();
        Action<int, string> done = (code, fileId) =>
        {
            // Runs from Poll, on the main thread, and before the event, so a handler can pass the
            // id straight to SpeechToText and get this path back.
            if (code == VoiceResult.Ok) mLocalFiles[fileId] = filePath;
            UploadFileComplete?.Invoke(code, filePath, fileId);
        };
        if (refusal != VoiceResult.Ok)
        {
            Complete(() => done(refusal, ""));
            return refusal;
        }
        Run(async (token, stop) =>
        {
            var (code, fileId) = await mService.UploadAsync(filePath, null, token, stop).ConfigureAwait(false);
            return () => done(code, fileId);
        }, code => () => done(code, ""));
        return VoiceResult.Ok;
    }

    public int DownloadFile(string fileId, string filePath)
    {
        var refusal = filePath.Length == 0 || !VoiceProtocol.IsWellFormedId(fileId) ? VoiceResult.InvalidArgument : ServiceRefusal();
        Action<int> done = code =>
        {
            // The latest transfer wins: an id uploaded from a.wav and then downloaded to b.wav now
            // maps to b.wav.
            if (code == VoiceResult.Ok) mLocalFiles[fileId] = filePath;
            DownloadFileComplete?.Invoke(code, filePath, fileId);
        };
        if (refusal != VoiceResult.Ok)
        {
            Complete(() => done(refusal));
            return refusal;
        }
        Run(async (token, stop) =>
        {
            var code = await mService.DownloadAsync(fileId, filePath, token, stop).ConfigureAwait(false);
            return () => done(code);
        }, code => () => done(code));
        return VoiceResult.Ok;
    }

    /// <remarks>The completion names the local file the id was uploaded from or downloaded to in this context, else an empty path.</remarks>
    public int SpeechToText(string fileId, string speechLanguage)
    {
        var refusal = speechLanguage.Length == 0 || !VoiceProtocol.IsWellFormedId(fileId) ? VoiceResult.InvalidArgument : ServiceRefusal();
        // Looked up now, on the main thread; a transfer that completes later does not change the
        // path this request reports.
        var filePath = mLocalFiles.GetValueOrDefault(fileId, "");
        if (refusal != VoiceResult.Ok)
        {
            Complete(() => SpeechToTextComplete?.Invoke(refusal, filePath, ""));
            return refusal;
        }
        Run(async (token, stop) =>
        {
            var (code, text) = await mService.TextAsync(fileId, speechLanguage, token, stop).ConfigureAwait(false);
            return () => SpeechToTextComplete?.Invoke(code, filePath, text);
        }, code => () => SpeechToTextComplete?.Invoke(code, filePath, ""));
        return VoiceResult.Ok;
    }
}

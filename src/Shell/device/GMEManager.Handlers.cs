/*
 * Turns each push-to-talk completion of the SDK into the next step of a voice message or into an
 * event for the script callback. A plain recording goes on to an upload, whose completion sends
 * the message; one with live recognition is sent directly, or goes back through speech-to-text or
 * the upload on two error codes. Finished downloads lead into playback. The handlers share the
 * recording and playing flags, the remembered file id and the failure counts with the methods that
 * start the operations, and take no lock because completions arrive on the main thread.
 */
using Shell.Device.Voice;
using Shell.Util;

namespace Shell.Device;

public sealed partial class GMEManager
{
    /// <summary>
    /// Runs only for the first instance. Keep the list in step with Unsubscribe: the SDK context
    /// stays in the static Sdk after DisposeInstance, so a handler left attached would go on
    /// serving the old manager.
    /// </summary>
    private void Subscribe(IPushToTalk sdk)
    {
        sdk.RecordFileComplete += OnRecordFileComplete;
        sdk.UploadFileComplete += OnUploadFileComplete;
        sdk.StreamingSpeechComplete += OnStreamingSpeechComplete;
        sdk.StreamingRecognitionRunning += OnStreamingRecisRunning;
        sdk.SpeechToTextComplete += OnSpeechToTextComplete;
        sdk.SpeechToTextAuditComplete += OnSpeechToTextAuditComplete;
        sdk.DownloadFileComplete += OnDownloadFileComplete;
        sdk.DownloadFileAuditComplete += OnDownloadFileAuditComplete;
        sdk.PlayFileComplete += OnPlayFileComplete;
    }

    /// <summary>
    /// DisposeInstance calls this before Uninit, so a completion raised during shutdown no longer
    /// reaches the manager.
    /// </summary>
    private void Unsubscribe(IPushToTalk sdk)
    {
        sdk.RecordFileComplete -= OnRecordFileComplete;
        sdk.UploadFileComplete -= OnUploadFileComplete;
        sdk.StreamingSpeechComplete -= OnStreamingSpeechComplete;
        sdk.StreamingRecognitionRunning -= OnStreamingRecisRunning;
        sdk.SpeechToTextComplete -= OnSpeechToTextComplete;
        sdk.SpeechToTextAuditComplete -= OnSpeechToTextAuditComplete;
        sdk.DownloadFileComplete -= OnDownloadFileComplete;
        sdk.DownloadFileAuditComplete -= OnDownloadFileAuditComplete;
        sdk.PlayFileComplete -= OnPlayFileComplete;
    }

    /// <summary>A plain recording ended: a good one is uploaded at once.</summary>
    private void OnRecordFileComplete(int code, string filePath)
    {
        Logger.Log(string.Format("OnRecordFileComplete:{0},{1}", code, filePath));
        // Cleared before the code is checked, so a failed recording also ends the recording state.
        isRecording = false;
        if (code != VoiceResult.Ok)
        {
            ReportRecordedErroeToLua(code, filePath, "", "");
            Logger.Log("录音失败：" + code);
            return;
        }
        mRecordedFilePath = filePath;
        Logger.Log("Uploading...");
        UploadRecordedFile(filePath);
    }

    /// <summary>An upload ended: the scripts get the file id and length, without text.</summary>
    private void OnUploadFileComplete(int code, string filePath, string fileid)
    {
        Logger.Log(string.Format("OnUploadFileComplete:{0},{1},{2}", code, filePath, fileid));
        if (code != VoiceResult.Ok)
        {
            ReportRecordedErroeToLua(code, filePath, fileid, "");
            Logger.Log("录音上传失败：" + code);
            return;
        }
        Logger.Log("Converting...");
        // The length is cut to whole seconds by integer division: 2900 ms is sent as 2.
        SendRecordedFileToLua(Path.GetFileNameWithoutExtension(filePath), fileid, WholeSeconds(filePath), "");
    }

    /// <summary>A recording with live recognition ended; the two retry codes try recognition or the upload once more.</summary>
    private void OnStreamingSpeechComplete(int code, string fileid, string filePath, string result)
    {
        Logger.Log(string.Format("OnStreamingSpeechComplete:{0},{1},{2},{3}", code, fileid, filePath, result));
        isRecording = false;
        if (code == VoiceResult.Ok)
        {
            mRecordedFilePath = filePath;
            AnalysisRecordedFile(filePath, fileid, result);
            return;
        }
        Logger.Log(string.Format("error({0})!", code));
        // Sent before the retry starts, so scripts can get GME_ERROR and later
        // GME_SENDRECORDEDFILE for the same recording.
        ReportRecordedErroeToLua(code, filePath, fileid, result);
        if (code == VoiceResult.StreamingRecognitionFailed)
        {
            // The speech-to-text completion carries no file id, so it is kept here for
            // OnSpeechToTextComplete to send.
            mRecorderFileId = fileid;
            SpeechToText(fileid, mSpeechLanguage);
        }
        else if (code == VoiceResult.StreamingUploadFailed)
        {
            UploadRecordedFile(filePath);
        }
    }

    // partial results of live recognition are not shown
    private void OnStreamingRecisRunning(int code, string fileid, string filePath, string result) { }

    /// <summary>
    /// A failure here is reported and not tried again, which ends the recognition retry after one
    /// attempt.
    /// </summary>
    private void OnSpeechToTextComplete(int code, string filePath, string result)
    {
        Logger.Log(string.Format("OnSpeechToTextComplete:{0},{1},{2}", code, filePath, result));
        if (code != VoiceResult.Ok)
        {
            Logger.Log("录音转文本失败：" + code);
            ReportRecordedErroeToLua(code, filePath, "", result);
            return;
        }
        Logger.Log("语音转文本成功： " + result);
        AnalysisRecordedFile(filePath, mRecorderFileId, result);
    }

    /// <summary>
    /// Success sends nothing to the scripts; the audit result is only logged.
    /// </summary>
    private void OnSpeechToTextAuditComplete(int code, string filePath, string result, string auditResult)
    {
        Logger.Log(string.Format("OnSpeechToTextComplete:{0},{1},{2},{3}", code, filePath, result, auditResult));
        if (code != VoiceResult.Ok) ReportRecordedErroeToLua(code, filePath, "", result);
    }

    private void OnDownloadFileComplete(int code, string filePath, string fileid)
    {
        PlayDownloaded(code, filePath, fileid);
        Logger.Log(string.Format("OnDownloadFileComplete:{0},{1},{2}", code, filePath, fileid));
    }

    private void OnDownloadFileAuditComplete(int code, string filePath, string fileid, string auditResult)
    {
        PlayDownloaded(code, filePath, fileid);
        Logger.Log(string.Format("OnDownloadFileAuditComplete:{0},{1},{2},{3}", code, filePath, fileid, auditResult));
    }

    /// <summary>
    /// Plays a downloaded file; after a failed download the play attempt asks for the download again, until
    /// <see cref="MaxFailedDownloads"/> failures in a row, which are reported as "GME_ERROR" instead.
    /// </summary>
    private void PlayDownloaded(int code, string filePath, string fileid)
    {
        if (code == VoiceResult.Ok)
        {
            mFailedDownloads.Remove(fileid);
        }
        else
        {
            // Counted per file id. With a limit of 3, the first two failures store 1 and 2 and go
            // on to another attempt; the third clears the entry and reports, so a later request
            // starts from zero.
            var failures = mFailedDownloads.GetValueOrDefault(fileid) + 1;
            if (failures >= MaxFailedDownloads)
            {
                mFailedDownloads.Remove(fileid);
                ReportRecordedErroeToLua(code, filePath, fileid, "");
                return;
            }
            mFailedDownloads[fileid] = failures;
        }
        // PlayRecordedFile looks at the disk, not at the code: a missing file is downloaded again,
        // while one present at the path is played.
        PlayRecordedFile(filePath, fileid);
    }

    private void OnPlayFileComplete(int code, string filePath)
    {
        Logger.Log(string.Format("OnPlayFileComplete:{0},{1}", code, filePath));
        isPlaying = false;
        // Undoes the mute made when playback began, whatever the code. It comes before the event
        // because a callback may start the next playback, whose mute must not be lifted
        // afterwards.
        CheckSound(true);
        if (mLuaHandler is not null) Send(PLAYFILE_COMPLETE, new ASObject { ["code"] = code, ["filePath"] = filePath });
    }
}

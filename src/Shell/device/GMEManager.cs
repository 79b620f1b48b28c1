using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Device.Voice;
using Shell.Ui;
using Shell.Util;

namespace Shell.Device;

/// <summary>
/// Short recorded voice messages for the scripts, over the voice SDK's push-to-talk controller: records a message
/// to a local file, uploads it for a file id, turns speech into text, downloads and plays the messages of others,
/// and reports each outcome to one script callback as (event name, <see cref="ASObject"/> payload). Music and
/// sounds are muted while a message records or plays.
/// </summary>
/// <remarks>
/// Main thread. The SDK's completions arrive through its poll, which the <see cref="EnginePollHelper"/> made with
/// the first instance drives every frame. Scripts may construct another instance; it shares the SDK, and the
/// completions of its operations go to the first instance.
/// </remarks>
[ScriptExport(Constructible = true)]
public sealed partial class GMEManager
{
    public const string PLAYFILE_BEGIN = "GME_PLAYFILE_BEGIN";
    public const string PLAYFILE_COMPLETE = "GME_PLAYFILE_COMPLETE";
    public const string SENDRECORDEDFILE = "GME_SENDRECORDEDFILE";
    public const string ERROR = "GME_ERROR";

    /// <summary>Downloads of one file that may fail in a row before playing it is given up and reported.</summary>
    public const int MaxFailedDownloads = 3;

    [ScriptMember]
    public static GMEManager? mInstance;

    private readonly IVoiceContext mContext;
    private readonly IPushToTalk mPushToTalk;
    private readonly EnginePollHelper? mPollHelper;
    private readonly Dictionary<string, int> mFailedDownloads = new(StringComparer.Ordinal);
    private IScriptFunction? mLuaHandler;
    private string mAppId = "";
    private string mOpenId = "";
    private bool mIsInit;
    private string mRecordedFilePath = "";
    private string mSpeechLanguage = "cmn-Hans-CN";
    private string mRecorderFileId = "";
    private string mPlayingRecordedFilePath = "";

    public GMEManager()
    {
        mContext = Sdk ??= DesktopVoiceSdk.FromDeployment();
        mPushToTalk = mContext.PushToTalk;
        if (mInstance is not null) return;
        mInstance = this;
        mPollHelper = EnginePollHelper.CreateEnginePollHelper();
        mPollHelper.Context = mContext;
        Subscribe(mPushToTalk);
    }

    /// <summary>The SDK the first manager is built on; the desktop one for the deployment's voice service unless set before.</summary>
    public static IVoiceContext? Sdk { get; set; }

    [ScriptMember]
    public static GMEManager GetInstance() => mInstance ??= new GMEManager();

    /// <summary>Uninitialises the SDK, removes the poll helper and forgets the manager; for a new world (tests, tools).</summary>
    public static void DisposeInstance()
    {
        if (mInstance is not { } manager) return;
        manager.Unsubscribe(manager.mPushToTalk);
        if (manager.mIsInit) manager.mContext.Uninit();
        EnginePollHelper.DestroyEnginePollHelper(manager.mPollHelper);
        mInstance = null;
    }

    /// <summary>The script callback, called with (event name, payload); set only when it is another function.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public LuaFunction? LuaCallback
    {
        set
        {
            if (value is not null && value.Equals(LuaScriptFunction.Of(mLuaHandler))) return;
            mLuaHandler = LuaScriptFunction.From(value);
        }
    }

    /// <summary>The event handler, for native callers.</summary>
    public IScriptFunction? LuaHandler
    {
        set => mLuaHandler = value;
    }

    /// <summary>Whether the SDK accepted the last <see cref="Init"/> (and no <see cref="Uninit"/> followed).</summary>
    [ScriptMember]
    public bool isInit => mIsInit;

    /// <summary>Whether a recording started and has not stopped, been cancelled or completed.</summary>
    public bool isRecording { get; private set; }

    /// <summary>Flips each time playback starts; cleared when a playback completes.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>The application id passed to the last <see cref="Init"/>.</summary>
    public string AppId => mAppId;

    /// <summary>The player id passed to the last <see cref="Init"/>.</summary>
    public string OpenId => mOpenId;

    /// <summary>The last file that recorded, or was recognised, successfully.</summary>
    public string RecordedFilePath => mRecordedFilePath;

    [ScriptMember]
    public int SpeakerLevel => mPushToTalk.SpeakerLevel;

    [ScriptMember]
    public int SpeakerVolume
    {
        get => mPushToTalk.SpeakerVolume;
        set => mPushToTalk.SpeakerVolume = value;
    }

    [ScriptMember]
    public int MicVolume
    {
        get => mPushToTalk.MicVolume;
        set => mPushToTalk.MicVolume = value;
    }

    /// <summary>
    /// Initialises the SDK for the application and player and authenticates with <paramref name="key"/>, after
    /// uninitialising when a player was set before. Logs only the outcome: the key is a secret and is not kept.
    /// </summary>
    [ScriptMember]
    public void Init(string? appId, string? openId, string? key)
    {
        if (mOpenId.Length > 0) Uninit();
        mAppId = appId ?? "";
        mOpenId = openId ?? "";
        var result = mContext.Init(mAppId, mOpenId);
        if (result == VoiceResult.Ok)
        {
            mIsInit = true;
            var applied = mPushToTalk.ApplyAuthBuffer(GetAuthBuffer(mAppId, mOpenId, "", key));
            if (applied != VoiceResult.Ok) Logger.Log("ApplyAuthBuffer:" + applied);
            isRecording = false;
            Logger.Log("==============GMESDK初始化成功==============");
        }
        else
        {
            Logger.Log("==============SDK初始化失败:" + result + "==============");
        }
    }

    [ScriptMember]
    public void Uninit()
    {
        mContext.Uninit();
        mIsInit = false;
    }

    /// <summary>The SDK's authentication buffer; empty when <paramref name="sdkAppID"/> is not a 32-bit number.</summary>
    [ScriptMember]
    public byte[] GetAuthBuffer(string? sdkAppID, string? userID, string? roomID, string? authKey)
    {
        if (!int.TryParse(sdkAppID, out var appId))
        {
            Logger.Log("GetAuthBuffer: the app id is not a 32-bit number: " + sdkAppID);
            return [];
        }
        return mContext.GetAuthBuffer(appId, roomID ?? "", userID ?? "", authKey ?? "");
    }

    [ScriptMember]
    public void SetMaxMessageLength(int msTime) => mPushToTalk.SetMaxMessageLength(msTime);

    [ScriptMember]
    public void StartRecording(string? filePath)
    {
        CheckSound(false);
        isRecording = mPushToTalk.StartRecording(filePath ?? "") == VoiceResult.Ok;
    }

    /// <summary>Records with live recognition in <paramref name="speechLanguage"/>, which a recognition retry uses again.</summary>
    [ScriptMember]
    public void StartRecordingWithStreamingRecognition(string? filePath, string? speechLanguage, string? translateLanguage)
    {
        CheckSound(false);
        mSpeechLanguage = speechLanguage ?? "";
        isRecording = mPushToTalk.StartRecordingWithStreamingRecognition(filePath ?? "", mSpeechLanguage, translateLanguage ?? "") == VoiceResult.Ok;
    }

    /// <summary>Restores the sound and stops; the SDK then reports the recording.</summary>
    [ScriptMember]
    public void StopRecording()
    {
        CheckSound(true);
        mPushToTalk.StopRecording();
        isRecording = false;
    }

    /// <summary>Drops the recording; the sound stays muted until the next stop or playback end.</summary>
    [ScriptMember]
    public void CancelRecording()
    {
        mPushToTalk.CancelRecording();
        isRecording = false;
    }

    /// <summary>
    /// Plays <paramref name="filePath"/>, restarting it when it is the one playing; a file not on disk is downloaded
    /// by <paramref name="fileId"/> first and played when the download completes.
    /// </summary>
    [ScriptMember]
    public void PlayRecordedFile(string? filePath, string? fileId)
    {
        filePath ??= "";
        if (isPlaying && mPlayingRecordedFilePath == filePath)
        {
            mPushToTalk.StopPlayFile();
            mPlayingRecordedFilePath = "";
        }
        if (!File.Exists(filePath))
        {
            DownloadRecordedFile(fileId, filePath);
            return;
        }
        CheckSound(false);
        mPushToTalk.PlayFile(filePath);
        mPlayingRecordedFilePath = filePath;
        isPlaying = !isPlaying;
        if (mLuaHandler is not null) Send(PLAYFILE_BEGIN, new ASObject { ["filePath"] = filePath });
        Logger.Log("======播放语音======");
    }

    [ScriptMember]
    public void DownloadRecordedFile(string? fileId, string? filePath)
    {
        Logger.Log("======本地无录音文件，开始下载======");
        mPushToTalk.DownloadFile(fileId ?? "", filePath ?? "");
    }

    [ScriptMember]
    public void UploadRecordedFile(string? filePath) => mPushToTalk.UploadFile(filePath ?? "");

    [ScriptMember]
    public void SpeechToText(string? fileID, string? speechLanguage) => mPushToTalk.SpeechToText(fileID ?? "", speechLanguage ?? "");

    [ScriptMember]
    public void SendRecordedFileToLua(string? fileName, string? fileId, float fileTime, string? fileText)
    {
        if (mLuaHandler is null) return;
        Send(SENDRECORDEDFILE, new ASObject
        {
            ["fileName"] = fileName ?? "",
            ["fileId"] = fileId ?? "",
            ["fileTime"] = fileTime,
            ["fileText"] = fileText ?? "",
        });
    }

    /// <summary>Sends "GME_ERROR" with the file's name and whole seconds, both empty when there is no path.</summary>
    [ScriptMember]
    public void ReportRecordedErroeToLua(int code, string? filePath, string? fileId, string? fileText)
    {
        if (mLuaHandler is null) return;
        filePath ??= "";
        Send(ERROR, new ASObject
        {
            ["code"] = code,
            ["filePath"] = filePath,
            ["fileName"] = filePath.Length == 0 ? "" : Path.GetFileNameWithoutExtension(filePath),
            ["fileId"] = fileId ?? "",
            ["fileTime"] = filePath.Length == 0 ? 0f : WholeSeconds(filePath),
            ["fileText"] = fileText ?? "",
        });
    }

    /// <summary>Sends a recognised recording to the scripts with its length in whole seconds.</summary>
    [ScriptMember]
    public void AnalysisRecordedFile(string? filePath, string? fileId, string? result)
    {
        filePath ??= "";
        var seconds = WholeSeconds(filePath);
        Logger.Log(string.Format("语音长度：{0}s", seconds));
        Logger.Log("语音文本识别完成：" + result);
        SendRecordedFileToLua(Path.GetFileNameWithoutExtension(filePath), fileId, seconds, result);
    }

    /// <summary>Sets the music and sound switches to <paramref name="isPlay"/>, each only when the player's stored choice has it on.</summary>
    [ScriptMember]
    public void CheckSound(bool isPlay)
    {
        var preferences = World.Current.Preferences;
        var audio = AudioManager.GetInstance();
        if (preferences.GetInt(Core.Index.MusicKey, 1) == 1) audio.IsMusic = isPlay;
        if (preferences.GetInt(Core.Index.SoundKey, 1) == 1) audio.IsSound = isPlay;
    }

    private int WholeSeconds(string filePath) => mPushToTalk.GetFileDuration(filePath) / 1000;

    /// <summary>Calls the script callback; a script error is logged so the handler that sent the event still finishes.</summary>
    private void Send(string eventName, ASObject payload)
    {
        try
        {
            mLuaHandler?.Call(eventName, payload);
        }
        catch (Exception e) when (e is LuaScriptException or ObjectDisposedException)
        {
            Logger.Log("GMEManager " + eventName + ": " + e.Message);
        }
    }
}

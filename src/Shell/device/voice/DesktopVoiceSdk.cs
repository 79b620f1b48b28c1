using System.Diagnostics;
using System.Globalization;
using System.Text;
using Shell.Core;

namespace Shell.Device.Voice;

/// <summary>
/// The voice SDK of the desktop build, which has neither a microphone nor an audio device.
/// <list type="bullet">
/// <item>Recording writes a real WAV file (mono, 16-bit, 16 kHz) holding a soft tone as long as the recording ran on
/// the audio clock, from start to stop; durations are read back from WAV headers.</item>
/// <item>Upload, download and recognition go over HTTP to the voice service, on pool threads; their completions are
/// queued and delivered from <see cref="Poll"/>.</item>
/// <item>The service has no recogniser: recognition answers the transcript stored with the file, which only a
/// recording with streaming recognition attaches (<see cref="Transcript"/>), and otherwise empty text with code 0.</item>
/// <item>Playback is silent: it completes with code 0 once the file's duration has passed on the audio clock;
/// <see cref="SpeakerLevel"/> follows the samples at the playback position.</item>
/// </list>
/// The audio clock is the source clock given at construction, standing still while paused.
/// </summary>
/// <remarks>Main thread, except the HTTP work, which touches nothing but the completion queue.</remarks>
public sealed partial class DesktopVoiceSdk : IVoiceContext, IPushToTalk
{
    /// <summary>The deployment setting naming the voice service, e.g. "http://127.0.0.1:8087".</summary>
    public const string ServiceSetting = "VoiceServiceUrl";
    public const string DefaultService = "http://127.0.0.1:8087";
    public const int MaxMessageLengthLimit = 120_000;

    private static readonly HttpClient mHttp = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = TimeSpan.FromSeconds(15),
    };

    private readonly VoiceServiceClient mService;
    private readonly AudioClock mClock;
    private readonly object mLock = new();
    private readonly Queue<(int Generation, Action Deliver)> mCompletions = new();
    private readonly Dictionary<string, string> mLocalFiles = new(StringComparer.Ordinal);
    private CancellationTokenSource mStop = new();
    private int mGeneration;
    private bool mInitialised;
    private int mAppId;
    private string mOpenId = "";
    private string? mToken;
    private int mMaxMessageMs = 60_000;
    private int mSpeakerVolume = 100;
    private int mMicVolume = 100;

    /// <param name="service">The voice service's base address.</param>
    /// <param name="clock">The source of the audio clock; a stopwatch when none.</param>
    public DesktopVoiceSdk(Uri service, Func<TimeSpan>? clock = null)
    {
        mService = new VoiceServiceClient(mHttp, service);
        if (clock is null)
        {
            var start = Stopwatch.GetTimestamp();
            clock = () => Stopwatch.GetElapsedTime(start);
        }
        mClock = new AudioClock(clock);
    }

    /// <summary>The SDK for the voice service the deployment settings name, or the local stand-in's port when they name none.</summary>
    public static DesktopVoiceSdk FromDeployment()
    {
        string address;
        try
        {
            address = DeploymentSettings.Current.Get(ServiceSetting);
        }
        catch (KeyNotFoundException)
        {
            address = DefaultService;
        }
        return new DesktopVoiceSdk(new Uri(address));
    }

    /// <summary>
    /// What the player "says" into the next recording with streaming recognition, kept with its upload as the
    /// file's transcript. There is no microphone to hear it: empty unless a caller provides it.
    /// </summary>
    public string Transcript { get; set; } = "";

    /// <summary>The player the context was initialised for; empty when not initialised.</summary>
    public string OpenId => mInitialised ? mOpenId : "";

    public bool IsInitialised => mInitialised;

    public IPushToTalk PushToTalk => this;

    public int Init(string appId, string openId)
    {
        if (mInitialised) return VoiceResult.AlreadyInitialised;
        if (!int.TryParse(appId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !IsUsableOpenId(openId)) return VoiceResult.InvalidArgument;
        mAppId = id;
        mOpenId = openId;
        mInitialised = true;
        return VoiceResult.Ok;
    }

    public int Uninit()
    {
        if (!mInitialised) return VoiceResult.NotInitialised;
        mInitialised = false;
        mRecording = null;
        mPlayback = null;
        mToken = null;
        mLocalFiles.Clear();
        // work still in flight belongs to the old context: its completions are dropped when they arrive
        mGeneration++;
        mStop.Cancel();
        mStop.Dispose();
        mStop = new CancellationTokenSource();
        lock (mLock) mCompletions.Clear();
        return VoiceResult.Ok;
    }

    public int Pause()
    {
        mClock.Pause();
        return VoiceResult.Ok;
    }

    public int Resume()
    {
        mClock.Resume();
        return VoiceResult.Ok;
    }

    /// <summary>
    /// Ends recordings that reached the longest length and playbacks that reached their end, then delivers the
    /// completions queued before this call, in order; nothing while paused. A handler's exception leaves the
    /// completions behind it for the next poll.
    /// </summary>
    public int Poll()
    {
        if (mClock.IsPaused) return VoiceResult.Ok;
        var now = mClock.Now;
        AdvanceRecording(now);
        AdvancePlayback(now);
        int due;
        lock (mLock) due = mCompletions.Count;
        for (var i = 0; i < due; i++)
        {
            (int Generation, Action Deliver) next;
            lock (mLock)
            {
                if (!mCompletions.TryDequeue(out next)) return VoiceResult.Ok;
            }
            if (next.Generation == mGeneration) next.Deliver();
        }
        return VoiceResult.Ok;
    }

    public byte[] GetAuthBuffer(int appId, string roomId, string openId, string authKey) =>
        VoiceAuthToken.Sign(appId, roomId, openId, authKey, DateTimeOffset.UtcNow) is { } token ? Encoding.ASCII.GetBytes(token) : [];

    public int ApplyAuthBuffer(byte[] authBuffer)
    {
        if (!mInitialised) return VoiceResult.NotInitialised;
        var token = Encoding.ASCII.GetString(authBuffer);
        if (VoiceAuthToken.Read(token) is not { } claims || claims.AppId != mAppId || claims.OpenId != mOpenId) return VoiceResult.InvalidArgument;
        mToken = token;
        return VoiceResult.Ok;
    }

    public int SetMaxMessageLength(int milliseconds)
    {
        if (milliseconds is < 1000 or > MaxMessageLengthLimit) return VoiceResult.InvalidArgument;
        mMaxMessageMs = milliseconds;
        return VoiceResult.Ok;
    }

    public int SpeakerVolume
    {
        get => mSpeakerVolume;
        set => mSpeakerVolume = Math.Clamp(value, 0, 200);
    }

    public int MicVolume
    {
        get => mMicVolume;
        set => mMicVolume = Math.Clamp(value, 0, 200);
    }

    public int GetFileDuration(string filePath) => WaveFile.ReadFormat(filePath)?.DurationMs ?? 0;

    public event Action<int, string>? RecordFileComplete;
    public event Action<int, string, string>? UploadFileComplete;
    public event Action<int, string, string>? DownloadFileComplete;
    public event Action<int, string, string>? SpeechToTextComplete;
    public event Action<int, string>? PlayFileComplete;
    public event Action<int, string, string, string>? StreamingSpeechComplete;
    public event Action<int, string, string, string>? StreamingRecognitionRunning;

    // the desktop service audits nothing, so these two never fire
    public event Action<int, string, string, string>? DownloadFileAuditComplete { add { } remove { } }
    public event Action<int, string, string, string>? SpeechToTextAuditComplete { add { } remove { } }

    /// <summary>Queues a completion for the next poll. Main thread.</summary>
    private void Complete(Action deliver)
    {
        lock (mLock) mCompletions.Enqueue((mGeneration, deliver));
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the pool and queues the completion it returns; an unexpected failure
    /// completes with what <paramref name="fail"/> makes of <see cref="VoiceResult.NetworkFailed"/>, so no request goes unanswered.
    /// </summary>
    private void Run(Func<string, CancellationToken, Task<Action>> work, Func<int, Action> fail)
    {
        var generation = mGeneration;
        var token = mToken!;
        var stop = mStop.Token;
        _ = Task.Run(async () =>
        {
            Action deliver;
            try
            {
                deliver = await work(token, stop).ConfigureAwait(false);
            }
            catch (Exception)
            {
                deliver = fail(VoiceResult.NetworkFailed);
            }
            lock (mLock) mCompletions.Enqueue((generation, deliver));
        });
    }

    /// <summary>Why a request to the service cannot start now, or 0.</summary>
    private int ServiceRefusal() => !mInitialised ? VoiceResult.NotInitialised : mToken is null ? VoiceResult.NotAuthenticated : VoiceResult.Ok;

    private static bool IsUsableOpenId(string openId) => openId.Length is > 0 and <= 128 && !openId.Any(char.IsControl);
}

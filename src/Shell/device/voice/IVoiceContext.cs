namespace Shell.Device.Voice;

/// <summary>
/// The voice SDK's context: one per process, initialised for one application and player. Completions of its
/// push-to-talk controller are delivered only from <see cref="Poll"/>, on the thread that polls (the main thread).
/// </summary>
public interface IVoiceContext
{
    /// <summary>Initialises for <paramref name="appId"/> (decimal digits) and the player <paramref name="openId"/>; 0 when accepted.</summary>
    int Init(string appId, string openId);

    /// <summary>Stops recording and playback and drops every completion not yet delivered.</summary>
    int Uninit();

    /// <summary>Runs due work and delivers the completions queued so far. Call once per frame.</summary>
    int Poll();

    /// <summary>The application lost focus: audio stops advancing and completions wait until <see cref="Resume"/>.</summary>
    int Pause();

    int Resume();

    /// <summary>The authentication buffer for the controller, made from the application's key; empty when an argument is unusable.</summary>
    byte[] GetAuthBuffer(int appId, string roomId, string openId, string authKey);

    IPushToTalk PushToTalk { get; }
}

using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The single overlay shown while a request waits for the server: nothing for the first second, then the dimmed
/// screen and the spinner; with the check on, after <see cref="Config.Timeout"/> more seconds it gives up and asks
/// the network layer to reconnect. Main thread only.
/// </summary>
[ScriptExport]
public sealed class ConnectAlert : Behaviour
{
    public const string TemplateName = "ConnectAlert";
    public const float ShowDelay = 1f;

    private static ConnectAlert? mInstance;

    [ScriptMember]
    public SceneObject? alert;
    [ScriptMember]
    public Sprite? overlay;

    private UIDelayCall? mDelay;
    private bool mCheck = true;

    /// <summary>What the time-out does after logging; unset, it stops the current game socket with reconnect requested.</summary>
    public static Action? TimeoutAction { get; set; }

    /// <summary>The live instance, or none before the first show or after the scene destroyed it.</summary>
    public static ConnectAlert? Instance => mInstance is { IsDestroyed: false } ? mInstance : null;

    [ScriptMember]
    public static void Show(bool check = true)
    {
        if (Instance is null)
        {
            var copy = PopupTemplate.Common(TemplateName);
            mInstance = PopupTemplate.Behaviour<ConnectAlert>(copy, TemplateName);
            if (mInstance is null) return;
            PopupManager.AddPopup(copy, true, false, null);
        }
        mInstance!.Open(check);
    }

    [ScriptMember]
    public static void Hide() => Instance?.Close();

    public void Open(bool check)
    {
        mCheck = check;
        SceneObject.SetActive(true);
        mDelay = UIDelayCall.Begin(SceneObject, ShowDelay, DelayShow);
    }

    private void DelayShow()
    {
        if (mCheck) mDelay = UIDelayCall.Begin(SceneObject, Config.Timeout, OnTimeout);
        alert?.SetActive(true);
        if (overlay is not null) overlay.Alpha = 1f;
    }

    private static void OnTimeout()
    {
        Logger.Log("request timeout...");
        // also when a script showed the overlay before any request set the action
        (TimeoutAction ?? Net.SocketManager.StopCurrentForReconnect)();
    }

    public void Close()
    {
        if (overlay is not null) overlay.Alpha = 0f;
        SceneObject.SetActive(false);
        alert?.SetActive(false);
        mDelay?.Cancel();
    }

    protected override void OnCreate()
    {
        PopupSkin.Apply(SceneObject);
        if (overlay is not null) overlay.Alpha = 0f;
        alert?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }
}

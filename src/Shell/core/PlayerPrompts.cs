using Shell.Util;

namespace Shell.Core;

/// <summary>
/// The prompts in use. Until the alert screens are wired in, prompts are logged and the waiting indicator's
/// time-out still runs on the update manager, so a silent server still ends the connection.
/// </summary>
public sealed class PlayerPrompts : IPlayerPrompts
{
    private static IPlayerPrompts? mCurrent;
    private Action? mOnTimeout;

    public static IPlayerPrompts Current
    {
        get => mCurrent ??= new PlayerPrompts();
        set => mCurrent = value;
    }

    public void ShowWaiting(Action? onTimeout)
    {
        CancelTimeout();
        Logger.Log("WaitAlert: show" + (onTimeout is null ? "" : " (time-out " + Config.Timeout + "s)"));
        if (onTimeout is null) return;
        mOnTimeout = onTimeout;
        UpdateManager.GetInstance().DelayCall(OnTimeout, Config.Timeout);
    }

    public void HideWaiting() => CancelTimeout();

    public void ShowAlert(string text, string title, string? confirmLabel, Action? onClose)
    {
        Logger.Log("Alert: " + title + " / " + text + (confirmLabel is null ? "" : " [" + confirmLabel + "]"));
        onClose?.Invoke();
    }

    public void ShowLabel(string text) => Logger.Log("LabelAlert: " + text);

    private void CancelTimeout()
    {
        if (mOnTimeout is null) return;
        mOnTimeout = null;
        UpdateManager.GetInstance().RemoveDelayCall(OnTimeout);
    }

    private void OnTimeout()
    {
        var onTimeout = mOnTimeout;
        mOnTimeout = null;
        onTimeout?.Invoke();
    }
}

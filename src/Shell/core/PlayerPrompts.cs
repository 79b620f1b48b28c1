using Shell.Ui;
using Shell.Util;

namespace Shell.Core;

/// <summary>
/// The prompts in use: by default the shell's own popups (the connect overlay as the waiting indicator, the alert
/// dialog, the toast). Replaceable, so headless tools and tests can record the prompts instead.
/// </summary>
public sealed class PlayerPrompts : IPlayerPrompts
{
    private static IPlayerPrompts? mCurrent;

    public static IPlayerPrompts Current
    {
        get => mCurrent ??= new PlayerPrompts();
        set => mCurrent = value;
    }

    public void ShowWaiting(Action? onTimeout)
    {
        if (onTimeout is not null) ConnectAlert.TimeoutAction = onTimeout;
        ConnectAlert.Show(onTimeout is not null);
    }

    public void HideWaiting() => ConnectAlert.Hide();

    public void ShowAlert(string text, string title, string? confirmLabel, Action? onClose)
    {
        var alert = Alert.Show(text, title, Alert.YES, null, onClose is null ? null : _ => onClose());
        if (alert is null)
        {
            // without the alert template nobody could confirm; go on as if confirmed so the flow is not stuck
            Logger.Log("Alert template missing: " + title + " / " + text);
            onClose?.Invoke();
            return;
        }
        if (confirmLabel is not null) alert.LabelYes = confirmLabel;
    }

    public void ShowLabel(string text)
    {
        if (LabelAlert.Show(text) is null) Logger.Log("LabelAlert template missing: " + text);
    }
}

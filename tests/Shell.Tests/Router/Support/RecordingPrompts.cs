using Shell.Core;

namespace Shell.Tests.Router.Support;

/// <summary>
/// Records the prompts instead of showing them. The waiting indicator's time-out runs on the update manager after
/// <see cref="Config.Timeout"/> seconds, as the connect overlay's does; alerts stay open until a test closes them.
/// </summary>
internal sealed class RecordingPrompts : IPlayerPrompts
{
    private Action? mOnTimeout;

    public List<string> Events { get; } = new();
    public List<(string Text, string Title, string? Label, Action? OnClose)> Alerts { get; } = new();
    public List<string> Labels { get; } = new();

    public void ShowWaiting(Action? onTimeout)
    {
        Events.Add(onTimeout is null ? "wait" : "wait with time-out");
        CancelTimeout();
        if (onTimeout is null) return;
        mOnTimeout = onTimeout;
        UpdateManager.GetInstance().DelayCall(OnTimeout, Config.Timeout);
    }

    public void HideWaiting()
    {
        Events.Add("hide");
        CancelTimeout();
    }

    public void ShowAlert(string text, string title, string? confirmLabel, Action? onClose)
    {
        Events.Add("alert");
        Alerts.Add((text, title, confirmLabel, onClose));
    }

    public void ShowLabel(string text) => Labels.Add(text);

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

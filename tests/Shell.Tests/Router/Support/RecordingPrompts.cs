using Shell.Core;

namespace Shell.Tests.Router.Support;

/// <summary>
/// Records alerts and labels instead of showing them; the waiting indicator is the shell's own, so its time-out
/// really runs on the update manager. Alerts stay open until a test closes them.
/// </summary>
internal sealed class RecordingPrompts : IPlayerPrompts
{
    private readonly PlayerPrompts mWaiting = new();

    public List<string> Events { get; } = new();
    public List<(string Text, string Title, string? Label, Action? OnClose)> Alerts { get; } = new();
    public List<string> Labels { get; } = new();

    public void ShowWaiting(Action? onTimeout)
    {
        Events.Add(onTimeout is null ? "wait" : "wait with time-out");
        mWaiting.ShowWaiting(onTimeout);
    }

    public void HideWaiting()
    {
        Events.Add("hide");
        mWaiting.HideWaiting();
    }

    public void ShowAlert(string text, string title, string? confirmLabel, Action? onClose)
    {
        Events.Add("alert");
        Alerts.Add((text, title, confirmLabel, onClose));
    }

    public void ShowLabel(string text) => Labels.Add(text);
}

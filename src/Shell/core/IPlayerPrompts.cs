namespace Shell.Core;

/// <summary>
/// The on-screen prompts the native models and the router raise: the waiting indicator, one-button alerts and
/// transient labels. Main thread.
/// </summary>
public interface IPlayerPrompts
{
    /// <summary>Shows the waiting indicator; with <paramref name="onTimeout"/> it calls it once after <see cref="Config.Timeout"/> seconds unless hidden first.</summary>
    void ShowWaiting(Action? onTimeout);

    /// <summary>Hides the waiting indicator and cancels its pending time-out.</summary>
    void HideWaiting();

    /// <summary>An alert with one confirm button (labelled <paramref name="confirmLabel"/> when given); <paramref name="onClose"/> runs when it closes.</summary>
    void ShowAlert(string text, string title, string? confirmLabel, Action? onClose);

    /// <summary>A transient label that goes away by itself.</summary>
    void ShowLabel(string text);
}

namespace Shell.Device;

/// <summary>The platform's local-notification facility: shows a notification after a delay, once or repeating, until cancelled by id.</summary>
public interface ILocalNotifications
{
    /// <summary>Shows <paramref name="notification"/> after <paramref name="delayMs"/>; then every <paramref name="intervalMs"/> when it is positive, once when it is −1.</summary>
    void Show(int id, LocalNotification notification, long delayMs, long intervalMs);

    void Cancel(int id);
}

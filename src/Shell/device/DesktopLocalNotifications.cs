using Shell.Util;

namespace Shell.Device;

/// <summary>
/// The desktop has no facility that raises notifications while the game is closed: this one keeps what is
/// pending, by id, and writes every scheduling and cancelling to the log.
/// </summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    private readonly Dictionary<int, (LocalNotification Notification, DateTimeOffset Due, long IntervalMs)> mPending = new();

    /// <summary>The notifications scheduled and not cancelled, by id.</summary>
    public IReadOnlyDictionary<int, (LocalNotification Notification, DateTimeOffset Due, long IntervalMs)> Pending => mPending;

    public void Show(int id, LocalNotification notification, long delayMs, long intervalMs)
    {
        mPending[id] = (notification, DateTimeOffset.Now.AddMilliseconds(delayMs), intervalMs);
        Logger.Log("Notification " + id + " in " + delayMs / 1000 + " s" + (intervalMs > 0 ? ", daily" : "") + ": " + notification.Message);
    }

    public void Cancel(int id)
    {
        if (mPending.Remove(id)) Logger.Log("Notification " + id + " cancelled");
    }
}

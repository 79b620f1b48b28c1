using ScriptBinding;
using Shell.Core;
using Shell.Util;

namespace Shell.Device;

/// <summary>
/// Schedules notifications that appear at a given local time, also while the game is closed, and cancels the ones
/// of this run when the player is back in the city. Delays are measured against the server clock. Main thread only.
/// </summary>
[ScriptExport(Constructible = true)]
public class NotificationHelper
{
    public const string Icon = "app_icon";
    private const int FirstId = 999910;
    private const long Day = 86_400_000;

    private static List<int>? mListPushKey;

    /// <summary>The platform facility that shows the notifications; the desktop one by default.</summary>
    public static ILocalNotifications Facility { get; set; } = new DesktopLocalNotifications();

    /// <summary>The ids scheduled in this run, in scheduling order.</summary>
    public static IReadOnlyList<int> ScheduledIds => mListPushKey ??= new List<int>();

    /// <summary>Schedules <paramref name="message"/> for today at <paramref name="hour"/>:<paramref name="minute"/>:00 local time; a time already past is not moved to tomorrow.</summary>
    [ScriptMember]
    public static void NotificationMessage(string message, int hour, int minute, bool isRepeatDay)
    {
        var today = DateTime.Now.Date;
        Schedule(message, new DateTime(today.Year, today.Month, today.Day, hour, minute, 0, DateTimeKind.Local), isRepeatDay);
    }

    /// <summary>Schedules <paramref name="message"/> for <paramref name="newDate"/>; nothing when the device clock has passed it.</summary>
    [ScriptMember]
    public static void NotificationMessage(string message, DateTime newDate, bool isRepeatDay)
    {
        if (newDate <= DateTime.Now) return;
        Schedule(message, newDate, isRepeatDay);
    }

    /// <summary>Cancels every notification of this run and starts the id sequence again.</summary>
    [ScriptMember]
    public static void CleanNotification()
    {
        if (mListPushKey is null) return;
        foreach (var id in mListPushKey) Facility.Cancel(id);
        mListPushKey.Clear();
    }

    private static void Schedule(string message, DateTime target, bool isRepeatDay)
    {
        var delay = TimeHelper.ConvertDateTimeInt(target) - TimeHelper.serverTime;
        if (delay <= 0) return;
        var list = mListPushKey ??= new List<int>();
        var id = list.Count == 0 ? FirstId : unchecked(list[^1] * 10 + FirstId);
        list.Add(id);
        Facility.Show(id, new LocalNotification(Icon, Config.GameName, message, false), delay * 1000, isRepeatDay ? Day : -1);
    }
}

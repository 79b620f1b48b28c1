using System.Globalization;

namespace Shell.Ui;

/// <summary>
/// Texts of a remaining time in whole seconds. The hour texts drop whole days and the minute text drops whole hours.
/// A time already past (negative) reads as zero. Stateless.
/// </summary>
public static class RemainTime
{
    /// <summary>Days, hours, minutes and seconds: 90061 gives 1天01时01分01秒.</summary>
    public static string SetDayLeftTime(long time)
    {
        time = Math.Max(0, time);
        return Text(time / 86400) + "天" + Pad(HoursOfDay(time)) + "时" + Pad(MinutesOfHour(time)) + "分" + Pad(time % 60) + "秒";
    }

    /// <summary>Hours of the day, minutes and seconds: 90061 gives 1时01分01秒.</summary>
    public static string SetHourLeftTime(long time)
    {
        time = Math.Max(0, time);
        return Text(HoursOfDay(time)) + "时" + Pad(MinutesOfHour(time)) + "分" + Pad(time % 60) + "秒";
    }

    /// <summary>Hours of the day, minutes and seconds with colons: 3605 gives 1:00:05.</summary>
    public static string SetHourLeftTimeStr(long time)
    {
        time = Math.Max(0, time);
        return Text(HoursOfDay(time)) + ":" + Pad(MinutesOfHour(time)) + ":" + Pad(time % 60);
    }

    /// <summary>Minutes of the hour and seconds: 3725 gives 2分05秒.</summary>
    public static string SetMinLeftTime(long time)
    {
        time = Math.Max(0, time);
        return Text(MinutesOfHour(time)) + "分" + Pad(time % 60) + "秒";
    }

    private static long HoursOfDay(long time) => time / 3600 - time / 86400 * 24;

    private static long MinutesOfHour(long time) => time / 60 - time / 3600 * 60;

    private static string Pad(long value) => (value <= 9 ? "0" : "") + Text(value);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using System.Text;
using Shell.Core;

namespace Shell.Util;

/// <summary>Clock and countdown texts, and the server clock advanced locally once per second. Main thread only.</summary>
public sealed class TimeHelper
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly string[] WeekDayTexts = ["日，", "一，", "二，", "三，", "四，", "五，", "六，"];

    /// <summary>The server clock in seconds since 1970-01-01 UTC.</summary>
    public static long serverTime;

    /// <summary>"hh:mm:ss"; the hours are not limited to 24.</summary>
    public static string GetString(int second) => GetString((long)second);

    public static string GetString(long second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", second / 3600, second % 3600 / 60, second % 60);

    /// <summary>Days, hours, minutes and seconds: 90061 gives 1天1时1分1秒.</summary>
    public static string GetStringToChinese(long second) =>
        GetStringToChineseNoSecond(second) + (second % 60).ToString(CultureInfo.InvariantCulture) + "秒";

    public static string GetStringToChineseNoSecond(int second) => GetStringToChineseNoSecond((long)second);

    public static string GetStringToChineseNoSecond(long second) =>
        string.Format(CultureInfo.InvariantCulture, "{0}天{1}时{2}分", second / 86400, second % 86400 / 3600, second % 3600 / 60);

    public static int GetCDByTime(int hour, int min, int second) => hour * 3600 + min * 60 + second;

    /// <summary>The local date-time <paramref name="time"/> seconds after 1970-01-01 00:00 UTC.</summary>
    public static DateTime GetTime(long time) => UnixEpoch.AddSeconds(time).ToLocalTime();

    /// <summary>Whole seconds from 1970-01-01 00:00 UTC, taken as local time, to <paramref name="dateTime"/>.</summary>
    public static long ConvertDateTimeInt(DateTime dateTime) =>
        (long)(dateTime - UnixEpoch.ToLocalTime()).TotalSeconds;

    /// <summary>Sets the server clock and (re)starts the one endless timer that advances it each second.</summary>
    public static void StartServerTimer(long time)
    {
        serverTime = time;
        var updates = UpdateManager.GetInstance();
        updates.RemoveTimerHandler(AdvanceServerTime);
        updates.AddTimerHandler(AdvanceServerTime, 1f, -1);
    }

    private static void AdvanceServerTime() => serverTime++;

    public static DateTime GetServerTime() => GetTime(serverTime);

    /// <summary>Today's day of the week, 0 = Sunday.</summary>
    public static int Week() => (int)DateTime.Now.DayOfWeek;

    public static int WeekByTime(long time) => (int)GetTime(time).DayOfWeek;

    /// <summary>
    /// Day names of a comma-separated list of day numbers (0 = Sunday), joined by full-width commas: 1,3,5 gives
    /// 一，三，五. Numbers outside 0 to 6 are skipped; a part that is not a number raises a format error.
    /// </summary>
    public static string GetWeekString(string weekStr)
    {
        var text = new StringBuilder();
        foreach (var part in weekStr.Split(','))
        {
            var day = int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (day is >= 0 and <= 6) text.Append(WeekDayTexts[day]);
        }
        if (text.Length > 0) text.Length--;
        return text.ToString();
    }
}

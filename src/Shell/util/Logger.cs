using Shell.Core;

namespace Shell.Util;

/// <summary>The shell's log: writes to the on-screen debug log only while <see cref="Config.IsLog"/> is on.</summary>
public static class Logger
{
    public static void Log(string msg)
    {
        if (Config.IsLog) DebugLog.Write(msg);
    }

    public static void Log(object? msg)
    {
        if (msg is not null) Log(msg.ToString() ?? "");
    }

    public static void LogWarning(object? msg) { }

    public static void LogError(object? msg) { }

    /// <summary>Shows the values whatever the log switch says.</summary>
    public static void UILog(params object?[] objs) => DebugLog.Write(string.Join(" ", objs.Select(o => o?.ToString() ?? "null")));
}

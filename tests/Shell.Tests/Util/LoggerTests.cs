/*
 * Checks which logging calls reach DebugLog. Logger.Log and Util.Log obey Config.IsLog, UILog
 * ignores it, and the warning and error calls add nothing here even while it is on. Both the
 * switch and the log are static, so Dispose resets them for the next test.
 */
using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Util;

public sealed class LoggerTests : IDisposable
{
    public LoggerTests() => DebugLog.Clear();

    public void Dispose()
    {
        Config.IsLog = false;
        DebugLog.Clear();
    }

    [Fact]
    public void Log_writes_only_while_logging_is_on_and_ui_log_always()
    {
        Config.IsLog = false;
        Logger.Log("hidden");
        ShellUtilLog("hidden too");
        Logger.UILog("shown", 1, null);
        Config.IsLog = true;
        Logger.Log("visible");
        Logger.Log((object)12);
        // A null object adds no line, unlike the null argument of UILog, which is written out as a
        // word.
        Logger.Log((object?)null);
        Logger.LogWarning("warning");
        Logger.LogError("error");
        ShellUtilLog("from util");
        Assert.Equal(new[] { "shown 1 null", "visible", "12", "from util" }, DebugLog.Snapshot());
    }

    private static void ShellUtilLog(string text)
    {
        Shell.Util.Util.Log(text);
        Shell.Util.Util.LogWarning(text);
        Shell.Util.Util.LogError(text);
    }
}

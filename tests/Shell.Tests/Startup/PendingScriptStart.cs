using Shell.Resources;
using Shell.Util;

namespace Shell.Tests.Startup;

/// <summary>A script start that only counts and logs, so start-up tests stop where the scripts would begin.</summary>
public sealed class PendingScriptStart : IScriptStart
{
    public const string LogLine = "[startup] resources are current: script start";

    /// <summary>How many times the start-up reached the script start in this process.</summary>
    public int Count { get; private set; }

    public void Start()
    {
        Count++;
        Logger.Log(LogLine);
    }
}

using Shell.Util;

namespace Shell.Resources;

/// <summary>The script start used while no script host is registered: it says in the log that the start-up got here.</summary>
public sealed class PendingScriptStart : IScriptStart
{
    public const string LogLine = "[startup] resources are current: script start (no script host registered; \"Game\" and the module \"Login\" not started)";

    /// <summary>How many times the start-up reached the script start in this process.</summary>
    public int Count { get; private set; }

    public void Start()
    {
        Count++;
        Logger.Log(LogLine);
    }
}

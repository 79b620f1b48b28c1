using Shell.Util;

namespace Shell.Resources;

/// <summary>The script start used until the game scripts are wired to the update screen: it says in the log that the start-up got here.</summary>
public sealed class PendingScriptStart : IScriptStart
{
    public const string LogLine = "[startup] resources are current: script start (the game scripts are not wired to the update screen yet; \"Game\" and the module \"Login\" not started)";

    /// <summary>How many times the start-up reached the script start in this process.</summary>
    public int Count { get; private set; }

    public void Start()
    {
        Count++;
        Logger.Log(LogLine);
    }
}

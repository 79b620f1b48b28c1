using Shell.Core;
using Shell.Util;

namespace Shell.Tests.Tables;

/// <summary>Turns the shell log on for a test and gives its lines; puts the log, the models and the update manager back on dispose.</summary>
internal sealed class TableLog : IDisposable
{
    public TableLog()
    {
        ModelManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        Config.IsLog = true;
        DebugLog.EchoToConsole = false;
        DebugLog.Clear();
    }

    public string[] Lines => DebugLog.Snapshot();

    public void Dispose()
    {
        ModelManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        Config.IsLog = false;
        DebugLog.EchoToConsole = true;
        DebugLog.Clear();
    }
}

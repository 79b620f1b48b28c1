namespace Shell.Core;

/// <summary>
/// What models need of the message manager registered under <see cref="ManagerName.Message"/>: whether an event
/// is kept from the shell's own observers, and the hand-off of every notification to the scripts. Main thread.
/// </summary>
public interface IScriptNotificationSink
{
    /// <summary>Whether notifications of <paramref name="name"/> skip the shell's observers.</summary>
    bool IsCutNotifyObserver(string name);

    /// <summary>Passes a notification on to the scripts (delivered at the end of the frame).</summary>
    void LuaNotifyAnObserver(string name, object? data);
}

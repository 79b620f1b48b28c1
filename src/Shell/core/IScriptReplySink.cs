namespace Shell.Core;

/// <summary>
/// What the router needs of the message manager registered under <see cref="ManagerName.Message"/>: replies meant
/// for the scripts are handed over at the end of the current frame. Main thread.
/// </summary>
public interface IScriptReplySink
{
    /// <summary>Runs <paramref name="delivery"/> once at the end of the current frame.</summary>
    void DeliverAtEndOfFrame(Action delivery);
}

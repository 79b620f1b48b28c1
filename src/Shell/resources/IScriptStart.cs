namespace Shell.Resources;

/// <summary>
/// The script start of the update screen, run once resources are current and the bundle record is loaded: the
/// script host's start, "Game", "network"."Initialize", the script tables, "Game"."Initialize", then the module
/// "Login". Main thread.
/// </summary>
public interface IScriptStart
{
    void Start();
}

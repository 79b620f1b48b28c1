namespace ScriptBinding.Tests.Fixtures;

/// <summary>Lets a script ask the shell to close the state it runs in, as a return to login does.</summary>
[ScriptExport(AllMembers = true)]
public static class Shutdown
{
    public static void Close() => LuaState.Current?.Dispose();
}

namespace ScriptBinding.Tests;

/// <summary>A fresh LuaJIT state with every exported test type registered.</summary>
public sealed class ScriptFixture : IDisposable
{
    public ScriptFixture()
    {
        State = new LuaState();
        ScriptExports.RegisterAll(State);
    }

    public LuaState State { get; }

    /// <summary>Runs <paramref name="code"/> and returns its first result.</summary>
    public object? Run(string code) => State.DoString(code) is [var first, ..] ? first : null;

    public void Dispose() => State.Dispose();
}

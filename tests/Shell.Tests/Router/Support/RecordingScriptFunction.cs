using Shell.Core;

namespace Shell.Tests.Router.Support;

/// <summary>A script function that records its calls, optionally into a shared order log.</summary>
internal sealed class RecordingScriptFunction(List<string>? order = null, string name = "script") : IScriptFunction
{
    public List<object?[]> Calls { get; } = new();

    public void Call(params object?[] args)
    {
        Calls.Add(args);
        order?.Add(name);
    }
}

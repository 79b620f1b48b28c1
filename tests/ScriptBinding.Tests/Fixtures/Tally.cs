namespace ScriptBinding.Tests.Fixtures;

/// <summary>A derived export with every public member exported: inherits the exported members of its base.</summary>
[ScriptExport(Constructible = true, AllMembers = true)]
public sealed class Tally : Counter
{
    public int Step { get; set; } = 1;

    public void Tick() => Add(Step);

    [ScriptIgnore] public void Unseen() { }
}

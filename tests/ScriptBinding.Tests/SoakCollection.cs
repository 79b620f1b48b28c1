namespace ScriptBinding.Tests;

/// <summary>Soak tests measure the whole process's heap, so they run alone, after the parallel tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}

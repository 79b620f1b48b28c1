namespace Widgets.Skeletal;

/// <summary>A named event of the skeleton with the default values its keys start from.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;
    public int Int { get; init; }
    public float Float { get; init; }
    public string String { get; init; } = "";
}

namespace Widgets.Skeletal;

/// <summary>One keyed occurrence of an event in an animation: its time in the animation and its values.</summary>
public sealed class SkeletonEvent(EventData data, float time)
{
    public EventData Data { get; } = data;

    /// <summary>Seconds from the start of the animation.</summary>
    public float Time { get; } = time;

    public int Int { get; init; }
    public float Float { get; init; }
    public string String { get; init; } = "";

    public string Name => Data.Name;

    public override string ToString() => $"{Name}@{Time}";
}

namespace Widgets.Skeletal;

/// <summary>A named set of timelines and keyed events lasting <see cref="Duration"/> seconds.</summary>
public sealed class Animation(string name, float duration, IReadOnlyList<Timeline> timelines, IReadOnlyList<SkeletonEvent> events)
{
    public string Name { get; } = name;
    public float Duration { get; } = duration;
    public IReadOnlyList<Timeline> Timelines { get; } = timelines;

    /// <summary>Keyed events, by time.</summary>
    public IReadOnlyList<SkeletonEvent> Events { get; } = events.OrderBy(e => e.Time).ToArray();

    /// <summary>Poses the skeleton at track time <paramref name="time"/>: wrapped when looping, held at the end otherwise.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        var t = AnimationTime(time, loop);
        // indexed: a foreach over the interface boxes an enumerator on every pose
        var timelines = Timelines;
        for (var i = 0; i < timelines.Count; i++) timelines[i].Apply(skeleton, t);
    }

    /// <summary>Track time as time into the animation.</summary>
    public float AnimationTime(float trackTime, bool loop)
    {
        if (Duration <= 0f) return 0f;
        if (loop) return trackTime % Duration;
        return MathF.Min(trackTime, Duration);
    }

    /// <summary>Adds the events keyed inside <paramref name="window"/> to <paramref name="output"/>, in time order.</summary>
    public void CollectEvents(PassWindow window, List<SkeletonEvent> output)
    {
        var events = Events;
        for (var i = 0; i < events.Count; i++)
        {
            if (window.Contains(events[i].Time)) output.Add(events[i]);
        }
    }

    public override string ToString() => Name;
}

namespace Widgets.Skeletal;

/// <summary>Keyed values of one bone or slot property over an animation's time, interpolated linearly between keys.</summary>
public abstract class Timeline
{
    protected Timeline(float[] times)
    {
        if (times.Length == 0) throw new ArgumentException("A timeline needs at least one key.", nameof(times));
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1]) throw new ArgumentException("Key times must not decrease.", nameof(times));
        }
        Times = times;
    }

    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times { get; }

    /// <summary>Sets the property to its value at <paramref name="time"/> (animation time).</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

using Widgets.Skeletal;

namespace Widgets.Clips;

/// <summary>Keyed values of one property of the object at <see cref="Path"/> below the animator ("" is the animator's own object).</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, ClipProperty property, float[] times, float[] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("A curve needs one value per key and at least one key.", nameof(values));
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1]) throw new ArgumentException("Key times must not decrease.", nameof(times));
        }
        Path = path;
        Property = property;
        Times = times;
        Values = values;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public float[] Times { get; }
    public float[] Values { get; }

    /// <summary>The value at <paramref name="time"/>, linear between keys and held outside them.</summary>
    public float Evaluate(float time)
    {
        var i = Keyframes.Locate(Times, time, out var t);
        return t == 0f ? Values[i] : Values[i] + (Values[i + 1] - Values[i]) * t;
    }
}

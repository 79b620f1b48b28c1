/*
 * Turns a clip's JSON into curves and time-ordered events, then applies them for the Animator.
 * Read parses and checks the document, and the private constructor sorts the events. During
 * playback the Animator passes its own state time to Sample, which poses the targets, and then one
 * window per pass to CollectEvents. The clip keeps no playback position, so both calls depend only
 * on their arguments.
 */
using System.Numerics;
using System.Text.Json;
using Widgets.Skeletal;

namespace Widgets.Clips;

/// <summary>
/// A clip for the <see cref="Animator"/>, read from an animation clip asset (format in docs/RESOURCES.md): curves over
/// the transforms and widget alpha of objects below the animator, and events, over <see cref="Length"/> seconds.
/// </summary>
public sealed class AnimatorClip
{
    private AnimatorClip(string name, float length, float frameRate, bool loop, List<ClipCurve> curves, List<ClipEvent> events)
    {
        Name = name;
        Length = length;
        FrameRate = frameRate;
        Loop = loop;
        Curves = curves;
        // OrderBy is stable, so events sharing a time keep their document order, and CollectEvents
        // can rely on this order without sorting.
        Events = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public float Length { get; }
    public float FrameRate { get; }
    public bool Loop { get; }
    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>Events by time.</summary>
    public IReadOnlyList<ClipEvent> Events { get; }

    public static AnimatorClip Read(Engine.Assets.AnimationClip asset) => Read(asset.Name, asset.Root);

    /// <summary>Reads a clip; a document that does not fit the format is an <see cref="InvalidDataException"/> naming the clip.</summary>
    public static AnimatorClip Read(string name, JsonElement root)
    {
        try
        {
            var curves = new List<ClipCurve>();
            // The stated length is only a minimum: a length of 1 with a last key at 1.5 gives a
            // clip of 1.5 seconds.
            var length = root.TryGetProperty("length", out var l) ? l.GetSingle() : 0f;
            if (root.TryGetProperty("curves", out var cs))
            {
                foreach (var c in cs.EnumerateArray())
                {
                    var property = c.GetProperty("property").GetString() ?? "";
                    var keys = c.GetProperty("keys").EnumerateArray().Select(k => (T: k[0].GetSingle(), V: k[1].GetSingle())).ToArray();
                    // A missing path becomes "", the animator's own object. The ClipCurve
                    // constructor rejects an empty key list and decreasing times, so the last time
                    // read below exists and is the curve's latest.
                    var curve = new ClipCurve(c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "", ParseProperty(property),
                        keys.Select(k => k.T).ToArray(), keys.Select(k => k.V).ToArray());
                    length = MathF.Max(length, curve.Times[^1]);
                    curves.Add(curve);
                }
            }
            var events = new List<ClipEvent>();
            if (root.TryGetProperty("events", out var es))
            {
                foreach (var e in es.EnumerateArray())
                {
                    var time = e.GetProperty("time").GetSingle();
                    events.Add(new ClipEvent(time, e.GetProperty("function").GetString() ?? "", e.TryGetProperty("data", out var d) ? d.GetString() ?? "" : ""));
                    // An event later than the last key lengthens the clip too, so playback can
                    // reach it.
                    length = MathF.Max(length, time);
                }
            }
            var frameRate = root.TryGetProperty("frameRate", out var f) ? f.GetSingle() : 30f;
            var loop = root.TryGetProperty("loop", out var lp) && lp.GetBoolean();
            return new AnimatorClip(name, length, frameRate, loop, curves, events);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // Missing properties, wrong JSON kinds, short key arrays, unknown property names and
            // rejected curves all arrive here as different exception types; the original is kept
            // as the inner exception.
            throw new InvalidDataException($"Animation clip '{name}' does not fit the clip format: {e.Message}", e);
        }
    }

    /// <summary>
    /// Matching is exact and case-sensitive. A new property needs an entry here and a case in
    /// Sample.
    /// </summary>
    private static ClipProperty ParseProperty(string text) => text switch
    {
        "position.x" => ClipProperty.PositionX,
        "position.y" => ClipProperty.PositionY,
        "position.z" => ClipProperty.PositionZ,
        "rotation.z" => ClipProperty.RotationZ,
        "scale.x" => ClipProperty.ScaleX,
        "scale.y" => ClipProperty.ScaleY,
        "scale.z" => ClipProperty.ScaleZ,
        "alpha" => ClipProperty.Alpha,
        _ => throw new FormatException($"property '{text}' is not known"),
    };

    /// <summary>Time into the clip for a state time: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime(float stateTime) => Length <= 0f ? 0f : Loop ? stateTime % Length : MathF.Min(stateTime, Length);

    /// <summary>Sets every curve's property on its target (looked up in <paramref name="targets"/>, one per curve).</summary>
    internal void Sample(float stateTime, IReadOnlyList<Transform?> targets)
    {
        // With a length of 2, state time 5 samples at 1 when looping and at 2 otherwise.
        var t = ClipTime(stateTime);
        for (var i = 0; i < Curves.Count; i++)
        {
            // Targets pair with curves by index, so the list must follow the order of Curves; a
            // null entry skips its curve.
            if (targets[i] is not { } target) continue;
            var curve = Curves[i];
            var v = curve.Evaluate(t);
            switch (curve.Property)
            {
                // Only one axis is replaced, so separate curves can drive X, Y and Z of the same
                // object.
                case ClipProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case ClipProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case ClipProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                case ClipProperty.RotationZ: target.LocalAngleZ = v; break;
                case ClipProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case ClipProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case ClipProperty.ScaleZ: target.LocalScale = target.LocalScale with { Z = v }; break;
                case ClipProperty.Alpha:
                    // An alpha curve has no effect on a target without a widget.
                    if (target.SceneObject.GetComponent<Widget>() is { } w) w.Alpha = v;
                    break;
            }
        }
    }

    /// <summary>Adds the events inside <paramref name="window"/> to <paramref name="output"/>, in time order.</summary>
    internal void CollectEvents(PassWindow window, List<ClipEvent> output)
    {
        // Appends without clearing, so the caller can gather several passes into one list, in the
        // order of its windows.
        foreach (var e in Events)
        {
            if (window.Contains(e.Time)) output.Add(e);
        }
    }
}

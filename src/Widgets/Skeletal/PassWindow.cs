namespace Widgets.Skeletal;

/// <summary>
/// The part of one pass of an animation that a playback step covered, in animation time: events keyed at
/// <see cref="Start"/> ≤ t &lt; <see cref="End"/> happened, and when <see cref="ReachesEnd"/> also those keyed at the
/// end itself, after which the pass is complete.
/// </summary>
public readonly record struct PassWindow(int Pass, float Start, float End, bool ReachesEnd)
{
    /// <summary>Whether an event keyed at <paramref name="time"/> happened within this window.</summary>
    public bool Contains(float time) => time >= Start && (time < End || (ReachesEnd && time <= End));
}

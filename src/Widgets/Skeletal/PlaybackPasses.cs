namespace Widgets.Skeletal;

/// <summary>
/// Splits a playback step from track time <c>from</c> to <c>to</c> into the passes of an animation it touches, so that
/// each keyed event happens exactly once per pass, however far a step jumps. A looping animation repeats every
/// <c>duration</c> seconds; a single run ends at <c>duration</c> and covers nothing after it.
/// </summary>
public static class PlaybackPasses
{
    /// <summary>Steps that would cross more passes than this (a tiny animation sped up) stop after this many.</summary>
    public const int MaxPassesPerStep = 1000;

    /// <summary>Fills <paramref name="windows"/> (cleared first) with the windows of the step, in playback order.</summary>
    public static void Split(float from, float to, float duration, bool loop, List<PassWindow> windows)
    {
        windows.Clear();
        if (to < from) return;
        if (duration <= 0f)
        {
            // nothing to repeat: the first step of the entry plays the animation's single instant
            if (from <= 0f && (to > from || to == 0f)) windows.Add(new PassWindow(0, 0f, 0f, true));
            return;
        }
        if (!loop)
        {
            if (from >= duration) return;
            var end = MathF.Min(to, duration);
            var reaches = to >= duration;
            if (end > from || reaches) windows.Add(new PassWindow(0, from, end, reaches));
            return;
        }
        var first = (int)MathF.Floor(from / duration);
        var last = Math.Min((int)MathF.Floor(to / duration), first + MaxPassesPerStep - 1);
        for (var k = first; k <= last; k++)
        {
            var passStart = k * duration;
            var start = MathF.Max(from - passStart, 0f);
            var end = MathF.Min(to - passStart, duration);
            var reaches = to >= passStart + duration && from < passStart + duration;
            if (end > start || reaches) windows.Add(new PassWindow(k, start, end, reaches));
        }
    }
}

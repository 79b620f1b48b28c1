namespace Widgets.Skeletal;

/// <summary>
/// Tracks of animations applied to a skeleton in track order, later tracks over earlier ones (no cross-fading). Each
/// <see cref="Update"/> advances the entries, starts queued ones and then raises, in the order they happened: start,
/// keyed events, complete (at the end of every pass of a loop, once for a single run) and end (an entry replaced,
/// cleared or followed by its queued entry). Changes made outside an update (<see cref="SetAnimation(int, string, bool)"/>)
/// are announced at the next one. Handlers may change the tracks. Main thread only.
/// </summary>
public sealed class AnimationState
{
    private enum Kind { Start, Event, Complete, End }

    private readonly List<TrackEntry?> mTracks = new();
    private readonly List<(Kind Kind, TrackEntry Entry, SkeletonEvent? Event)> mQueue = new();
    private readonly List<PassWindow> mWindows = new();
    private readonly List<SkeletonEvent> mEvents = new();
    private bool mDraining;

    public AnimationState(SkeletonDataAsset data) => Data = data;

    public SkeletonDataAsset Data { get; }

    /// <summary>Speed of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => mTracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < mTracks.Count ? mTracks[trackIndex] : null;

    /// <summary>Plays the named animation on the track at once; an unknown name is an error.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => SetAnimation(trackIndex, Find(animationName), loop);

    /// <summary>Plays the animation on the track at once, ending the entry there (queued entries are dropped unstarted).</summary>
    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (mTracks.Count <= trackIndex) mTracks.Add(null);
        if (mTracks[trackIndex] is { } old) mQueue.Add((Kind.End, old, null));
        var entry = new TrackEntry(trackIndex, animation, loop);
        mTracks[trackIndex] = entry;
        mQueue.Add((Kind.Start, entry, null));
        return entry;
    }

    /// <summary>Queues the named animation after the last entry of the track; see <see cref="AddAnimation(int, Animation, bool, float)"/>.</summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, Find(animationName), loop, delay);

    /// <summary>
    /// Queues the animation after the last entry of the track. A positive <paramref name="delay"/> starts it that many
    /// seconds into the previous entry; otherwise it starts when the previous entry ends its run (a loop: its current
    /// pass), moved earlier by −<paramref name="delay"/>. On an empty track it plays at once.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        var last = GetCurrent(trackIndex);
        if (last is null) return SetAnimation(trackIndex, animation, loop);
        while (last.Next is not null) last = last.Next;
        var entry = new TrackEntry(trackIndex, animation, loop);
        if (delay > 0f) entry.Delay = delay;
        else
        {
            var d = last.Animation.Duration;
            var end = last.Loop && d > 0f ? d * (1 + MathF.Floor(last.TrackTime / d)) : MathF.Max(d, last.TrackTime);
            entry.Delay = MathF.Max(0f, end + delay);
        }
        last.Next = entry;
        return entry;
    }

    /// <summary>Ends the track's entry and leaves the track empty.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } entry) return;
        mQueue.Add((Kind.End, entry, null));
        mTracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (var i = 0; i < mTracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the scales) and raises what happened.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var i = 0; i < mTracks.Count; i++)
        {
            if (mTracks[i] is { } entry) Advance(i, entry, delta);
        }
        Drain();
    }

    /// <summary>Poses the skeleton: bones from their setup pose, then each track's animation over the ones before it.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var entry in mTracks) entry?.Animation.Apply(skeleton, entry.TrackTime, entry.Loop);
    }

    private void Advance(int trackIndex, TrackEntry entry, float delta)
    {
        // a queued entry can start within the step; the rest of the step goes to it
        for (var guard = 0; guard < 64; guard++)
        {
            var from = entry.TrackTime;
            var to = from + delta * entry.TimeScale;
            if (entry.Next is not { } next || to < next.Delay)
            {
                Emit(entry, from, to);
                entry.TrackTime = to;
                return;
            }
            var boundary = MathF.Max(from, next.Delay);
            Emit(entry, from, boundary);
            entry.TrackTime = boundary;
            mQueue.Add((Kind.End, entry, null));
            mTracks[trackIndex] = next;
            mQueue.Add((Kind.Start, next, null));
            delta = entry.TimeScale > 0f ? (to - boundary) / entry.TimeScale : 0f;
            entry = next;
        }
    }

    private void Emit(TrackEntry entry, float from, float to)
    {
        PlaybackPasses.Split(from, to, entry.Animation.Duration, entry.Loop, mWindows);
        foreach (var w in mWindows)
        {
            mEvents.Clear();
            entry.Animation.CollectEvents(w, mEvents);
            foreach (var e in mEvents) mQueue.Add((Kind.Event, entry, e));
            if (w.ReachesEnd) mQueue.Add((Kind.Complete, entry, null));
        }
    }

    private void Drain()
    {
        if (mDraining) return;
        mDraining = true;
        var done = 0;
        try
        {
            // handlers may queue more; they are raised in this same pass
            for (; done < mQueue.Count; done++)
            {
                var (kind, entry, e) = mQueue[done];
                switch (kind)
                {
                    case Kind.Start: entry.RaiseStart(); Start?.Invoke(entry); break;
                    case Kind.Event: entry.RaiseEvent(e!); Event?.Invoke(entry, e!); break;
                    case Kind.Complete: entry.RaiseComplete(); Complete?.Invoke(entry); break;
                    case Kind.End: entry.RaiseEnd(); End?.Invoke(entry); break;
                }
            }
        }
        finally
        {
            // a failing handler loses only its own notification
            mQueue.RemoveRange(0, Math.Min(mQueue.Count, done + (done < mQueue.Count ? 1 : 0)));
            mDraining = false;
        }
    }

    private Animation Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no animation '{name}'.", nameof(name));
}

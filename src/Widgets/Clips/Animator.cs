using Widgets.Skeletal;

namespace Widgets.Clips;

/// <summary>
/// Plays one clip at a time by state name. Each frame it advances the state, samples the clip's curves and tells the
/// <see cref="IAnimationEventReceiver"/> components on its object about each event the step passed (once per pass of a
/// looping clip). A single-run clip holds its last pose. Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorClip> mStates = new(StringComparer.Ordinal);
    private readonly List<Transform?> mTargets = new();
    private readonly List<PassWindow> mWindows = new();
    private readonly List<ClipEvent> mEvents = new();
    private AnimatorClip? mClip;
    private int mPlays;

    /// <summary>The state playing; none before the first <see cref="Play"/>.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    public IReadOnlyCollection<string> States => mStates.Keys;

    public void AddState(string name, AnimatorClip clip) => mStates[name] = clip;

    public bool HasState(string name) => mStates.ContainsKey(name);

    /// <summary>Switches to the state at once and poses its first frame; false (nothing changes) for an unknown state.</summary>
    public bool Play(string state)
    {
        if (!mStates.TryGetValue(state, out var clip)) return false;
        CurrentState = state;
        mClip = clip;
        mPlays++;
        StateTime = 0f;
        mTargets.Clear();
        foreach (var curve in clip.Curves) mTargets.Add(Transform.Find(curve.Path));
        clip.Sample(0f, mTargets);
        return true;
    }

    /// <summary>Advances the current state by <paramref name="delta"/> seconds (times <see cref="Speed"/>).</summary>
    public void Step(float delta)
    {
        if (mClip is not { } clip) return;
        var plays = mPlays;
        var from = StateTime;
        StateTime = from + delta * Speed;
        clip.Sample(StateTime, mTargets);
        PlaybackPasses.Split(from, StateTime, clip.Length, clip.Loop, mWindows);
        mEvents.Clear();
        foreach (var w in mWindows) clip.CollectEvents(w, mEvents);
        foreach (var e in mEvents)
        {
            foreach (var receiver in SceneObject.GetComponents<IAnimationEventReceiver>()) receiver.OnAnimationEvent(e);
            // a receiver that played a state (even this one again) ends this step's events
            if (plays != mPlays || IsDestroyed) return;
        }
    }

    protected override void OnFrame() => Step(SceneObject.World.Time.DeltaTime);
}

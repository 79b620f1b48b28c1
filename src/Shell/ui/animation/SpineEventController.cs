using Engine.Scene;
using Shell.Core;
using Shell.Util;
using Widgets.Skeletal;

namespace Shell.Ui;

/// <summary>
/// Hands the user events of the skeletal animation on its object to <see cref="eventHandler"/> (event name, none) and
/// logs the ends of its animations. Subscribes at start. Main thread only.
/// </summary>
public sealed class SpineEventController : Behaviour
{
    /// <summary>Kept for the templates that set it; every event is handed on whatever its name.</summary>
    public string EventName = "EVENT_ATTACK";

    public TypeEventHandler? eventHandler;

    private AnimationState? mState;

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<SkeletonAnimation>() is not { } skeleton) return;
        skeleton.Initialize(false);
        if (skeleton.State is not { } state) return;
        mState = state;
        state.Event += OnEvent;
        state.End += OnEnd;
    }

    protected override void OnDestroy()
    {
        if (mState is null) return;
        mState.Event -= OnEvent;
        mState.End -= OnEnd;
        mState = null;
    }

    private void OnEvent(TrackEntry entry, SkeletonEvent e) => eventHandler?.Invoke(e.Name, null);

    private static void OnEnd(TrackEntry entry) => Logger.Log("An animation ended!");
}

namespace Widgets.Clips;

/// <summary>A component that hears the events of the clips played by an <see cref="Animator"/> on its object.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>Called on the main thread during the animator's frame, once per pass of the clip.</summary>
    void OnAnimationEvent(ClipEvent clipEvent);
}

using Engine.Scene;
using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// One pending callback per object, fired once after <see cref="delayTime"/> seconds of frame time. A new
/// <see cref="Begin"/> replaces the pending callback and restarts the wait. Main thread only.
/// </summary>
public sealed class UIDelayCall : Behaviour
{
    public float delayTime;
    public VoidEventHandler? onFinished;
    public float currentTime;

    /// <summary>The object's delayed call (added when missing), waiting <paramref name="time"/> seconds for <paramref name="onFinish"/>.</summary>
    public static UIDelayCall Begin(SceneObject go, float time, VoidEventHandler? onFinish)
    {
        var call = go.GetComponent<UIDelayCall>() ?? go.AddComponent<UIDelayCall>();
        call.delayTime = time;
        call.currentTime = 0f;
        call.Enabled = true;
        call.onFinished = onFinish;
        return call;
    }

    /// <summary>Drops the pending callback; the alerts do this when they close.</summary>
    public void Cancel()
    {
        Enabled = false;
        onFinished = null;
    }

    protected override void OnFrame()
    {
        if (delayTime == 0f)
        {
            Enabled = false;
            onFinished?.Invoke();
            return;
        }
        currentTime += SceneObject.World.Time.DeltaTime;
        if (currentTime < delayTime) return;
        Enabled = false;
        currentTime = 0f;
        onFinished?.Invoke();
    }
}

using Engine.Scene;

namespace Widgets;

/// <summary>
/// Animates a value of its object over <see cref="Duration"/> seconds after a <see cref="Delay"/>, shaped by a
/// <see cref="Curve"/>. It plays while enabled; a finished one-shot tween disables itself and raises its finished
/// callbacks (one-shot callbacks are removed after their call). Runs in the frame hook, in scaled time unless
/// <see cref="IgnoreTimeScale"/>.
/// </summary>
public abstract class Tween : Behaviour
{
    private readonly List<(Action Callback, bool OneShot)> mFinished = new();
    private float mFactor;
    private float mDirection = 1f;
    private float mDelayLeft;
    private bool mStarted;

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public TweenCurve Curve { get; set; } = TweenCurve.Linear;
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Linear progress 0..1.</summary>
    public float Factor => mFactor;

    /// <summary>True while playing towards the start.</summary>
    public bool IsReversed => mDirection < 0f;

    /// <summary>Adds a finished callback; a one-shot one is dropped after it ran once.</summary>
    public void AddOnFinished(Action callback, bool oneShot = false) => mFinished.Add((callback, oneShot));

    /// <summary>Replaces every finished callback with one.</summary>
    public void SetOnFinished(Action callback, bool oneShot = false)
    {
        mFinished.Clear();
        AddOnFinished(callback, oneShot);
    }

    public void RemoveOnFinished(Action callback) => mFinished.RemoveAll(f => f.Callback == callback);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays from where it is towards the end (or the start), after the delay.</summary>
    public void Play(bool forward)
    {
        mDirection = forward ? 1f : -1f;
        mDelayLeft = Delay;
        mStarted = true;
        Enabled = true;
    }

    /// <summary>Goes back to the start without playing; the value shows the start.</summary>
    public void ResetToBeginning()
    {
        mFactor = mDirection < 0f ? 1f : 0f;
        Sample(mFactor);
    }

    /// <summary>Shows progress <paramref name="factor"/> at once.</summary>
    public void Sample(float factor)
    {
        mFactor = Math.Clamp(factor, 0f, 1f);
        OnUpdate(TweenCurves.Evaluate(Curve, mFactor));
    }

    /// <summary>Advances the tween by <paramref name="seconds"/>; the frame hook calls this.</summary>
    public void Advance(float seconds)
    {
        if (mDelayLeft > 0f)
        {
            mDelayLeft -= seconds;
            if (mDelayLeft > 0f) return;
            seconds = -mDelayLeft;
            mDelayLeft = 0f;
        }
        var step = Duration > 0f ? seconds / Duration : 1f;
        var f = mFactor + step * mDirection;
        var finished = false;
        switch (Style)
        {
            case TweenStyle.Loop when f > 1f || f < 0f:
                f = mDirection > 0 ? f - MathF.Floor(f) : f - MathF.Floor(f);
                break;
            case TweenStyle.PingPong when f > 1f || f < 0f:
                f = f > 1f ? 2f - f : -f;
                mDirection = -mDirection;
                break;
            case TweenStyle.Once when mDirection > 0 ? f >= 1f : f <= 0f:
                f = mDirection > 0 ? 1f : 0f;
                finished = true;
                break;
        }
        Sample(f);
        if (!finished) return;
        Enabled = false;
        foreach (var (callback, _) in mFinished.ToArray())
        {
            try { callback(); }
            catch (Exception e) { SceneObject.World.ErrorLog($"{this}: {e}"); }
        }
        mFinished.RemoveAll(f => f.OneShot);
    }

    protected override void OnStart()
    {
        if (!mStarted)
        {
            // enabled without Play: play forward from the start
            mStarted = true;
            mDelayLeft = Delay;
        }
    }

    protected override void OnFrame()
    {
        var time = SceneObject.World.Time;
        Advance(IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Applies the eased value (0 at the start, 1 at the end; bounce curves may leave 0..1 briefly).</summary>
    protected abstract void OnUpdate(float eased);

    /// <summary>The tween of type <typeparamref name="T"/> on <paramref name="obj"/>, added when missing, set up and playing forward from the start.</summary>
    protected static T Begin<T>(SceneObject obj, float duration) where T : Tween, new()
    {
        var tween = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        tween.Duration = duration;
        tween.mFactor = 0f;
        tween.mDirection = 1f;
        tween.Play(true);
        return tween;
    }
}

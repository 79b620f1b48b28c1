using System.Diagnostics.CodeAnalysis;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Moves a progress bar to a target fill over <see cref="delayTime"/> seconds of frame time at a constant rate,
/// first wrapping through <see cref="count"/> full bars (a level-up bar that fills several times), and ends exactly
/// on the target. One per bar object, reused by every <see cref="Begin"/>; a new begin replaces the running move and
/// its callback. Main thread only.
/// </summary>
[ScriptExport]
public sealed class UITweenBar : Behaviour
{
    public const int MaxCount = 10;

    [ScriptMember] public VoidEventHandler? onFinished;
    [ScriptMember] public float delayTime = 1f;
    [ScriptMember] public float from;
    [ScriptMember] public float to;

    /// <summary>Full turns before reaching <see cref="to"/>.</summary>
    [ScriptMember] public int count;

    [ScriptMember] public ProgressBar? bar;
    public float currentTime;
    public float currentValue;
    public float deltaValue;

    private int mWrapsLeft;

    /// <summary>
    /// Moves <paramref name="bar"/> from its value to <paramref name="to"/> (clamped to 0–1) through
    /// <paramref name="count"/> (clamped to 0–10) extra full turns; nothing happens when the bar already shows the target.
    /// </summary>
    [ScriptMember]
    public static UITweenBar? Begin(ProgressBar? bar, float to, float time, int count, VoidEventHandler? onFinish)
    {
        if (!Usable(bar)) return null;
        to = Math.Clamp(to, 0f, 1f);
        if (bar.Value == to) return null;
        var tween = bar.SceneObject.GetComponent<UITweenBar>() ?? bar.SceneObject.AddComponent<UITweenBar>();
        tween.currentTime = 0f;
        tween.delayTime = time;
        tween.from = bar.Value;
        tween.to = to;
        tween.count = Math.Clamp(count, 0, MaxCount);
        tween.bar = bar;
        tween.Enabled = true;
        tween.onFinished = onFinish;
        tween.SetEnable();
        return tween;
    }

    /// <summary>Puts the running fill back at <see cref="from"/>, the change at <see cref="to"/> − <see cref="from"/> + <see cref="count"/>.</summary>
    [ScriptMember]
    public void SetEnable()
    {
        currentValue = from;
        deltaValue = to - from + count;
        mWrapsLeft = Math.Abs(count);
    }

    protected override void OnStart() => SetEnable();

    protected override void OnFrame()
    {
        if (!IsAlive(bar)) return;
        if (TweenClock.Advance(ref currentTime, ref currentValue, delayTime, deltaValue, SceneObject.World.Time.DeltaTime))
        {
            Enabled = false;
            bar!.Value = to;
            onFinished?.Invoke();
            return;
        }
        // only the turns asked for wrap: a sum that passes a mark by rounding near the end must not empty a bar
        // about to end full (or fill one about to end empty); a long frame may pass more than one mark
        while (mWrapsLeft > 0 && (deltaValue >= 0f ? currentValue >= 1f : currentValue <= 0f))
        {
            currentValue += deltaValue >= 0f ? -1f : 1f;
            mWrapsLeft--;
        }
        bar!.Value = currentValue;
    }

    private static bool Usable([NotNullWhen(true)] ProgressBar? bar)
    {
        if (IsAlive(bar)) return true;
        Logger.Log("UITweenBar: no progress bar to move");
        return false;
    }
}

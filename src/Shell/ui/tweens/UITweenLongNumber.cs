using System.Diagnostics.CodeAnalysis;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Counts a label from one 64-bit value to another over <see cref="delayTime"/> seconds of frame time, showing the
/// running value with a fixed <see cref="text"/> before or after it, and the exact target at the end. One per label
/// object, reused by every <see cref="Begin(Label, long, float, string, bool, VoidEventHandler)"/>; a new begin
/// replaces the running count and its callback. The running value is single precision, so above about 16.7 million
/// it steps by more than 1; only the final text is exact. Main thread only.
/// </summary>
[ScriptExport]
public sealed class UITweenLongNumber : Behaviour
{
    /// <summary>Runs of non-digit characters: a label text with one is not read as a start value.</summary>
    public const string regex = @"\D+";

    [ScriptMember] public VoidEventHandler? onFinished;
    [ScriptMember] public float delayTime = 1f;
    [ScriptMember] public long from;
    [ScriptMember] public long to;
    [ScriptMember] public string text = "";

    /// <summary>True: <see cref="text"/> goes before the number; false: after it.</summary>
    [ScriptMember] public bool isFore;

    /// <summary>Numeric format pattern of the number ("N0", "#,##0", …); empty for plain digits.</summary>
    [ScriptMember] public string stringFormat = "";

    [ScriptMember] public Label? label;
    public float currentTime;
    public float currentValue;
    public float deltaValue;

    /// <summary>Counts from the label's value when its text is only digits, from 0 otherwise.</summary>
    [ScriptMember]
    public static UITweenLongNumber? Begin(Label? label, long to, float time, string? text, bool isFore, VoidEventHandler? onFinish)
    {
        if (!Usable(label)) return null;
        return Begin(label, CountText.ReadPlain<long>(label.Text), to, time, text, isFore, onFinish);
    }

    /// <summary>The same as the first <c>Begin</c>, under a name of its own for scripts.</summary>
    [ScriptMember]
    public static UITweenLongNumber? LuaBegin(Label? label, long to, float time, string? text, bool isFore, VoidEventHandler? onFinish) =>
        Begin(label, to, time, text, isFore, onFinish);

    /// <summary>Counts from <paramref name="from"/>; nothing happens (and no callback comes) when it equals <paramref name="to"/>.</summary>
    [ScriptMember]
    public static UITweenLongNumber? Begin(Label? label, long from, long to, float time, string? text, bool isFore, VoidEventHandler? onFinish)
    {
        if (from == to || !Usable(label)) return null;
        var tween = label.SceneObject.GetComponent<UITweenLongNumber>() ?? label.SceneObject.AddComponent<UITweenLongNumber>();
        tween.delayTime = time;
        tween.currentTime = 0f;
        tween.from = from;
        tween.to = to;
        tween.text = text ?? "";
        tween.isFore = isFore;
        tween.label = label;
        tween.Enabled = true;
        tween.onFinished = onFinish;
        tween.SetEnable();
        return tween;
    }

    /// <summary>Counts from the digits in the label's text (1,234 → 1234) and shows the numbers with <paramref name="format"/>.</summary>
    [ScriptMember]
    public static UITweenLongNumber? Begin(Label? label, long to, string? format, float time, string? text, bool isFore, VoidEventHandler? onFinish)
    {
        if (!Usable(label)) return null;
        var tween = Begin(label, CountText.ReadDigits<long>(label.Text), to, time, text, isFore, onFinish);
        if (tween is not null) tween.stringFormat = format ?? "";
        return tween;
    }

    /// <summary>Puts the running value back at <see cref="from"/>, the change at <see cref="to"/> − <see cref="from"/>.</summary>
    [ScriptMember]
    public void SetEnable()
    {
        currentValue = from;
        deltaValue = (float)((double)to - from);
    }

    /// <summary><paramref name="num"/> as the label shows it, without the fixed text.</summary>
    public string GetStringFormat(long num) => CountText.Format(num, stringFormat);

    protected override void OnStart() => SetEnable();

    protected override void OnFrame()
    {
        if (!IsAlive(label)) return;
        if (TweenClock.Advance(ref currentTime, ref currentValue, delayTime, deltaValue, SceneObject.World.Time.DeltaTime))
        {
            Enabled = false;
            label!.Text = CountText.Combine(GetStringFormat(to), text, isFore);
            onFinished?.Invoke();
            return;
        }
        label!.Text = CountText.Combine(GetStringFormat((long)currentValue), text, isFore);
    }

    private static bool Usable([NotNullWhen(true)] Label? label)
    {
        if (IsAlive(label)) return true;
        Logger.Log("UITweenLongNumber: no label to count on");
        return false;
    }
}

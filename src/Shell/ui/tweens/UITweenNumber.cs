using System.Diagnostics.CodeAnalysis;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Counts a label from one 32-bit value to another over <see cref="delayTime"/> seconds of frame time, showing the
/// running value with a fixed <see cref="text"/> before or after it, and the exact target at the end. One per label
/// object, reused by every <see cref="Begin(Label, int, float, string, bool, VoidEventHandler)"/>; a new begin
/// replaces the running count and its callback. Main thread only.
/// </summary>
[ScriptExport]
public sealed class UITweenNumber : Behaviour
{
    /// <summary>Runs of non-digit characters: a label text with one is not read as a start value.</summary>
    public const string regex = @"\D+";

    [ScriptMember] public VoidEventHandler? onFinished;
    [ScriptMember] public float delayTime = 1f;
    [ScriptMember] public int from;
    [ScriptMember] public int to;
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
    public static UITweenNumber? Begin(Label? label, int to, float time, string? text, bool isFore, VoidEventHandler? onFinish)
    {
        if (!Usable(label)) return null;
        return Begin(label, CountText.ReadPlain<int>(label.Text), to, time, text, isFore, onFinish);
    }

    /// <summary>Counts from <paramref name="from"/>; nothing happens (and no callback comes) when it equals <paramref name="to"/>.</summary>
    [ScriptMember]
    public static UITweenNumber? Begin(Label? label, int from, int to, float time, string? text, bool isFore, VoidEventHandler? onFinish)
    {
        if (from == to || !Usable(label)) return null;
        var tween = label.SceneObject.GetComponent<UITweenNumber>() ?? label.SceneObject.AddComponent<UITweenNumber>();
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
    public static UITweenNumber? Begin(Label? label, int to, string? format, float time, string? text, bool isFore, VoidEventHandler? onFinish)
    {
        if (!Usable(label)) return null;
        var tween = Begin(label, CountText.ReadDigits<int>(label.Text), to, time, text, isFore, onFinish);
        if (tween is not null) tween.stringFormat = format ?? "";
        return tween;
    }

    /// <summary>Puts the running value back at <see cref="from"/>, the change at <see cref="to"/> − <see cref="from"/>.</summary>
    [ScriptMember]
    public void SetEnable()
    {
        currentValue = from;
        deltaValue = (float)((long)to - from);
    }

    /// <summary><paramref name="num"/> as the label shows it, without the fixed text.</summary>
    public string GetStringFormat(int num) => CountText.Format(num, stringFormat);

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
        label!.Text = CountText.Combine(GetStringFormat((int)currentValue), text, isFore);
    }

    private static bool Usable([NotNullWhen(true)] Label? label)
    {
        if (IsAlive(label)) return true;
        Logger.Log("UITweenNumber: no label to count on");
        return false;
    }
}

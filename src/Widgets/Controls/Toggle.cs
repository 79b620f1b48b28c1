using System.Runtime.CompilerServices;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// An on/off control. Toggles sharing a non-zero <see cref="Group"/> act as radio buttons: switching one on switches
/// the others off, and a click on the one that is on keeps it on unless <see cref="OptionCanBeNone"/>.
/// The <see cref="Checkmark"/> widget and the widgets of <see cref="ShownWhenOn"/> are visible while on.
/// </summary>
public class Toggle : Behaviour, IPointerEvents
{
    private static readonly ConditionalWeakTable<World, List<Toggle>> mAll = new();
    [ThreadStatic] private static Toggle? mCurrent;
    private bool mValue;
    private bool mStarted;

    /// <summary>The toggle whose change is being raised, during the change only.</summary>
    public static Toggle? Current => mCurrent;

    public int Group { get; set; }
    public Widget? Checkmark { get; set; }

    /// <summary>More widgets faded with the on state, for looks whose parts are not all below the checkmark.</summary>
    public List<Widget> ShownWhenOn { get; set; } = new();
    public bool StartsActive { get; set; }
    public bool OptionCanBeNone { get; set; }

    public event Action<Toggle>? Changed;

    public bool Value
    {
        get => mStarted ? mValue : StartsActive;
        set
        {
            if (!mStarted) { StartsActive = value; return; }
            Set(value, notify: true);
        }
    }

    /// <summary>The toggle that is on in <paramref name="group"/> of a world, or none.</summary>
    public static Toggle? GetActiveToggle(World world, int group)
    {
        foreach (var t in For(world))
        {
            if (t.Group == group && t.mValue && t.IsActiveAndEnabled) return t;
        }
        return null;
    }

    protected override void OnEnable() => For(SceneObject.World).Add(this);

    protected override void OnDisable() => For(SceneObject.World).Remove(this);

    protected override void OnStart()
    {
        mStarted = true;
        mValue = !StartsActive;
        Set(StartsActive, notify: false);
    }

    private void Set(bool state, bool notify)
    {
        if (state == mValue) return;
        if (!state && Group != 0 && !OptionCanBeNone && notify)
        {
            // a radio group keeps one option on
            var other = false;
            foreach (var t in For(SceneObject.World)) other |= t != this && t.Group == Group && t.mValue;
            if (!other) return;
        }
        mValue = state;
        if (state && Group != 0)
        {
            foreach (var t in For(SceneObject.World).ToArray())
            {
                if (t != this && t.Group == Group && t.mValue) t.Set(false, notify);
            }
        }
        if (Checkmark is not null) Checkmark.Alpha = state ? 1f : 0f;
        foreach (var widget in ShownWhenOn) widget.Alpha = state ? 1f : 0f;
        if (!notify) return;
        var previous = mCurrent;
        mCurrent = this;
        try { Changed?.Invoke(this); }
        finally { mCurrent = previous; }
    }

    void IPointerEvents.OnClick()
    {
        if (Group != 0 && mValue && !OptionCanBeNone) return;
        Set(!mValue, notify: true);
    }

    private static List<Toggle> For(World world) => mAll.GetValue(world, _ => new List<Toggle>());
}

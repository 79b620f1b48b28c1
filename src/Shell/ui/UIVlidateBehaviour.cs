using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// Base of components that gather named invalid aspects within a frame and commit them once at the next frame:
/// <see cref="Invalidate"/> enables the component, its frame hook validates, and it disables itself again.
/// Main thread only.
/// </summary>
public class UIVlidateBehaviour : Behaviour
{
    protected bool mIsStart;
    protected bool mInvalidate;
    protected readonly Dictionary<string, bool> mValidateMap = new(StringComparer.Ordinal);

    /// <summary>Marks the aspect <paramref name="name"/> invalid and wakes the frame hook.</summary>
    public void Invalidate(string name)
    {
        mValidateMap[name] = true;
        mInvalidate = true;
        Enabled = true;
    }

    /// <summary>Whether <paramref name="name"/> is marked; meant for <see cref="CommitData"/>.</summary>
    public bool IsInvalid(string name) => mValidateMap.TryGetValue(name, out var invalid) && invalid;

    /// <summary>When started and pending: disables the component, commits, then clears every aspect mark.</summary>
    public void Validate()
    {
        if (!mIsStart || !mInvalidate) return;
        mInvalidate = false;
        Enabled = false;
        CommitData();
        mValidateMap.Clear();
    }

    protected override void OnStart()
    {
        mIsStart = true;
        Validate();
    }

    protected override void OnFrame() => Validate();

    public virtual void CommitData() { }
}

using Engine.Scene;
using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// Base of components that commit their data once at start and then at once on every later invalidation, without a
/// frame hook. Main thread only.
/// </summary>
public class UIAutoCommitBehaviour : Behaviour
{
    public VoidEventHandler? onValidate;
    protected bool mIsStart;
    protected bool mInvalidate;

    /// <summary>Before start: marks a commit pending. After start: commits at once (no pending mark, no <see cref="onValidate"/>).</summary>
    public virtual void InvalidNow()
    {
        if (mIsStart) CommitData();
        else mInvalidate = true;
    }

    /// <summary>Commits when a commit is pending, then raises <see cref="onValidate"/>.</summary>
    public virtual void Validate()
    {
        if (!mInvalidate) return;
        mInvalidate = false;
        CommitData();
        onValidate?.Invoke();
    }

    public virtual void CommitData() { }

    protected override void OnStart()
    {
        mIsStart = true;
        Enabled = false;
        Validate();
    }
}

using System.Collections;
using Engine.Routines;

namespace Engine.Scene;

/// <summary>
/// A component with life-cycle hooks. All hooks run on the main thread, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the component is added to an object that is active in the hierarchy
/// (or later, when that object first becomes active).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled and its object active.</item>
/// <item><see cref="OnStart"/> once, before the behaviour's first <see cref="OnFrame"/>.</item>
/// <item>Each frame: <see cref="OnFixedStep"/> zero or more times, <see cref="OnFrame"/>, routines,
/// <see cref="OnLateFrame"/>, end-of-frame routines.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> once when destroyed.</item>
/// </list>
/// <see cref="OnFocus"/>, <see cref="OnPause"/> and <see cref="OnQuit"/> are broadcast by the host to every
/// active behaviour.
/// </summary>
public abstract class Behaviour : Component
{
    private bool mEnabled = true;

    internal bool Created;
    internal bool Started;
    internal bool Enlisted;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;
    internal int FixedSlot = -1;
    internal int StartSlot = -1;
    internal HookMask Hooks;

    /// <summary>Whether the behaviour wants its hooks; it runs only when also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value) return;
            mEnabled = value;
            SceneObject.World.RefreshBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => mEnabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnFocus(bool hasFocus) { }
    protected internal virtual void OnPause(bool isPaused) { }
    protected internal virtual void OnQuit() { }

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => SceneObject.World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) SceneObject.World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => SceneObject.World.Routines.StopAll(this);
}

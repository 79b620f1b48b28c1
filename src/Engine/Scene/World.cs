using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// The running game: every scene object, the frame loop that drives their behaviours, and the engine services
/// (time, input, screen, stored preferences, application facts, scenes). One world is current at a time;
/// everything here runs on the main thread.
/// </summary>
public sealed class World : IDisposable
{
    private static World? mCurrent;

    private readonly List<SceneObject> mRoots = new();
    private readonly HashSet<SceneObject> mKept = new();
    private readonly HookList mFrame = new(b => b.FrameSlot, (b, s) => b.FrameSlot = s);
    private readonly HookList mLate = new(b => b.LateSlot, (b, s) => b.LateSlot = s);
    private readonly HookList mFixed = new(b => b.FixedSlot, (b, s) => b.FixedSlot = s);
    private readonly HookList mStarts = new(b => b.StartSlot, (b, s) => b.StartSlot = s);
    private readonly List<object> mDestroyQueue = new();
    private readonly List<IFrameRenderer> mRenderers = new();
    private readonly Action<Behaviour, Exception> mOnHookError;
    private float mFixedAccumulator;
    private bool mQuitRequested;

    public World(AppFacts app, IRenderDevice? device = null)
    {
        App = app;
        Device = device ?? new HeadlessRenderDevice();
        Preferences = new StoredPreferences(Path.Combine(app.PersistentDataPath, StoredPreferences.FileName));
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this);
        mOnHookError = ReportHookError; // one delegate for every pass, so a frame allocates nothing
        mCurrent = this;
    }

    /// <summary>The world that static lookups use; the most recently created one.</summary>
    public static World Current => mCurrent ?? throw new InvalidOperationException("No world has been created.");

    public static bool HasCurrent => mCurrent is not null;

    public GameTime Time { get; } = new();
    public PointerAndKeys Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public StoredPreferences Preferences { get; }
    public AppFacts App { get; }
    public DeviceServices Services { get; } = new();
    public SceneLoader Scenes { get; }
    public RoutineScheduler Routines { get; }
    public IRenderDevice Device { get; set; }

    /// <summary>Where hook and routine failures go; the shell points this at its log.</summary>
    public Action<string> ErrorLog { get; set; } = Console.Error.WriteLine;

    /// <summary>The engine's warning log: always written, whatever the shell's own log switch says.</summary>
    public Action<string> WarningLog { get; set; } = Console.Error.WriteLine;

    /// <summary>Set when a behaviour asked the application to quit; the host ends its loop.</summary>
    public bool QuitRequested => mQuitRequested;

    public IReadOnlyList<SceneObject> Roots => mRoots;

    public int FrameBehaviourCount => mFrame.Count;

    /// <summary>How long the last frame spent before drawing (starts, steps, hooks, routines) and drawing.</summary>
    public TimeSpan LastUpdateTime { get; private set; }

    public TimeSpan LastDrawTime { get; private set; }

    public void RequestQuit() => mQuitRequested = true;

    /// <summary>Keeps a root object (and its children) alive when another scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        mKept.Add(obj);
    }

    public bool IsKept(SceneObject obj) => mKept.Contains(obj);

    /// <summary>
    /// Whether <paramref name="component"/> goes at the end of this frame: destroyed already, its own destruction or
    /// that of its object or an ancestor asked for, or a scene load pending that takes its root.
    /// </summary>
    public bool IsDestroyPending(Component component)
    {
        if (component.IsDestroyed || mDestroyQueue.Contains(component)) return true;
        for (var t = component.SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.PendingDestroy) return true;
        }
        return Scenes.IsLoadPending && !mKept.Contains(component.SceneObject.Transform.Root.SceneObject);
    }

    public void AddRenderer(IFrameRenderer renderer) => mRenderers.Add(renderer);

    public void RemoveRenderer(IFrameRenderer renderer) => mRenderers.Remove(renderer);

    /// <summary>An active object by name, searched depth first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in mRoots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Runs one frame: starts, fixed steps, frame hooks, routines, late hooks, drawing, end-of-frame routines,
    /// destruction and a pending scene load, in that order.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Input.BeginFrame();
        Time.Advance(unscaledDelta);
        RunStarts();

        mFixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (mFixedAccumulator >= Time.FixedDeltaTime && steps < GameTime.MaxFixedStepsPerFrame)
        {
            mFixedAccumulator -= Time.FixedDeltaTime;
            mFixed.ForEach(static b => b.OnFixedStep(), mOnHookError);
            steps++;
        }
        if (steps == GameTime.MaxFixedStepsPerFrame) mFixedAccumulator = 0;

        mFrame.ForEach(static b => b.OnFrame(), mOnHookError);
        Routines.ResumeFrame();
        mLate.ForEach(static b => b.OnLateFrame(), mOnHookError);

        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Device.BeginFrame(Screen.Width, Screen.Height);
        foreach (var renderer in mRenderers) renderer.Render(Device);
        Device.EndFrame();
        LastDrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart);
        LastUpdateTime = System.Diagnostics.Stopwatch.GetElapsedTime(start, drawStart);

        Routines.ResumeEndOfFrame();
        FlushDestroyQueue();
        Scenes.RunPendingLoad();
        Input.EndFrame();
    }

    public void BroadcastFocus(bool hasFocus) => Broadcast(b => b.OnFocus(hasFocus));

    public void BroadcastPause(bool paused) => Broadcast(b => b.OnPause(paused));

    public void BroadcastQuit() => Broadcast(b => b.OnQuit());

    private void Broadcast(Action<Behaviour> hook)
    {
        foreach (var root in mRoots.ToArray())
        {
            foreach (var b in root.GetComponentsInChildren<Behaviour>())
            {
                if (!b.IsActiveAndEnabled) continue;
                try { hook(b); }
                catch (Exception e) { ReportHookError(b, e); }
            }
        }
    }

    private void RunStarts()
    {
        if (mStarts.Count == 0) return;
        mStarts.ForEach(b =>
        {
            mStarts.Remove(b);
            if (b.Started || !b.IsActiveAndEnabled) return;
            b.Started = true;
            b.OnStart();
            if (b.Enlisted) JoinHooks(b);
        }, mOnHookError);
    }

    private void ReportHookError(Behaviour b, Exception e) => ErrorLog($"{b}: {e}");

    internal void ReportRoutineError(Behaviour owner, Exception e) => ReportHookError(owner, e);

    internal void AddRoot(SceneObject obj) => mRoots.Add(obj);

    internal void RemoveRoot(SceneObject obj)
    {
        mRoots.Remove(obj);
        mKept.Remove(obj);
    }

    internal int RootIndexOf(SceneObject obj) => mRoots.IndexOf(obj);

    internal void BehaviourAdded(Behaviour b)
    {
        b.Hooks = HookMaskCache.For(b.GetType());
        RefreshBehaviour(b);
    }

    internal void BehaviourRemoved(Behaviour b)
    {
        if (b.Enlisted)
        {
            Delist(b);
            Guard(b, static x => x.OnDisable());
        }
        Routines.StopAll(b);
        if (b.Created) Guard(b, static x => x.OnDestroy());
        mStarts.Remove(b);
    }

    /// <summary>Brings the behaviour's hooks in line with its enabled flag and its object's active state.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var shouldRun = b.Enabled && b.SceneObject.ActiveInHierarchy;
        if (shouldRun && !b.Created && b.SceneObject.ActiveInHierarchy)
        {
            b.Created = true;
            Guard(b, static x => x.OnCreate());
            if (b.IsDestroyed) return;
            shouldRun = b.Enabled && b.SceneObject.ActiveInHierarchy;
        }
        if (shouldRun == b.Enlisted) return;
        if (shouldRun)
        {
            b.Enlisted = true;
            // a behaviour joins the per-frame hooks only once started, so no hook runs before its start
            if (b.Started) JoinHooks(b);
            else mStarts.Add(b);
            Guard(b, static x => x.OnEnable());
        }
        else
        {
            Delist(b);
            if (!b.SceneObject.ActiveInHierarchy) Routines.StopAll(b);
            Guard(b, static x => x.OnDisable());
        }
    }

    private void JoinHooks(Behaviour b)
    {
        if ((b.Hooks & HookMask.Frame) != 0) mFrame.Add(b);
        if ((b.Hooks & HookMask.LateFrame) != 0) mLate.Add(b);
        if ((b.Hooks & HookMask.FixedStep) != 0) mFixed.Add(b);
    }

    private void Delist(Behaviour b)
    {
        b.Enlisted = false;
        mFrame.Remove(b);
        mLate.Remove(b);
        mFixed.Remove(b);
    }

    private void Guard(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { ReportHookError(b, e); }
    }

    internal void QueueDestroy(object target) => mDestroyQueue.Add(target);

    internal void DestroyNow(SceneObject obj) => obj.DestroySelfAndChildren();

    private void FlushDestroyQueue()
    {
        if (mDestroyQueue.Count == 0) return;
        var batch = mDestroyQueue.ToArray();
        mDestroyQueue.Clear();
        foreach (var target in batch)
        {
            switch (target)
            {
                case SceneObject obj when !obj.IsDestroyed: obj.DestroySelfAndChildren(); break;
                case Component c when !c.IsDestroyed: c.SceneObject.RemoveComponentNow(c); break;
            }
        }
    }

    /// <summary>Destroys every root object that is not kept across loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in mRoots.ToArray())
        {
            if (!mKept.Contains(root)) root.DestroySelfAndChildren();
        }
    }

    public void Dispose()
    {
        foreach (var root in mRoots.ToArray()) root.DestroySelfAndChildren();
        mFrame.Clear();
        mLate.Clear();
        mFixed.Clear();
        mStarts.Clear();
        if (mCurrent == this) mCurrent = null;
    }
}

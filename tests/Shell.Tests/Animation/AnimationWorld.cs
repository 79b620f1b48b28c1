using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Script;
using Shell.Util;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Tests.Animation;

/// <summary>
/// A headless world (1334 × 750, one layout unit per pixel) with a UI root, the shell log captured and, when asked, a
/// real script host. Shell state is reset around it.
/// </summary>
internal sealed class AnimationWorld : IDisposable
{
    private readonly ConfigSnapshot mConfig = new();
    private readonly LuaManager? mManager;

    public AnimationWorld(bool withScripts = false, AppFacts? facts = null)
    {
        ShellTestWorld.ResetShellState();
        Folder = Directory.CreateTempSubdirectory("animation-").FullName;
        Device = new HeadlessRenderDevice { KeepGeometry = true };
        World = new World(facts ?? AppFacts.ForDesktop(Folder, Folder), Device);
        World.ErrorLog = Errors.Add;
        World.Screen.SetSize(1334, 750);
        Root = UiFactory.CreateRoot(World);
        Config.IsLog = true;
        DebugLog.EchoToConsole = false;
        DebugLog.Clear();
        if (!withScripts) return;
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(Folder);
        mManager = new SceneObject(World, "Index").AddComponent<LuaManager>();
    }

    public string Folder { get; }
    public World World { get; }
    public HeadlessRenderDevice Device { get; }
    public UiRoot Root { get; }
    public List<string> Errors { get; } = new();

    public LuaState Lua => mManager?.Lua ?? throw new InvalidOperationException("This world has no script host.");

    public void Frames(int count = 1, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++) World.Frame(delta);
    }

    /// <summary>The shell log lines written since the world was made (or last cleared).</summary>
    public static string[] Log() => DebugLog.Snapshot();

    public SceneObject Panel(string name, int depth, Transform? parent = null)
    {
        var obj = UiFactory.AddChild(parent ?? Root.Transform, name);
        obj.AddComponent<Panel>().Depth = depth;
        return obj;
    }

    /// <summary>A skeleton widget of <paramref name="data"/> (the test skeleton when none) under <paramref name="parent"/>, initialised.</summary>
    public SkeletonAnimation Skeleton(Transform parent, string name = "Spine", SkeletonDataAsset? data = null)
    {
        var s = UiFactory.AddWidget<SkeletonAnimation>(parent, name, 100, 100, 1);
        s.SkeletonDataAsset = data ?? TestSpine.Data;
        s.Initialize(false);
        return s;
    }

    public void Dispose()
    {
        mManager?.Close();
        LuaManager.FileSourceFactory = null;
        World.Dispose();
        DebugLog.Clear();
        DebugLog.EchoToConsole = true;
        mConfig.Dispose();
        ShellTestWorld.ResetShellState();
        Directory.Delete(Folder, recursive: true);
    }
}

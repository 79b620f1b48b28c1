/*
 * Lets tests drive the engine's world by hand and read back what happened in it. A test creates
 * the world, advances it with Frames, then looks at Errors or at the journal of a recording
 * behaviour. Disposing ends the world together with the folder it was given for its data.
 */
using Engine.Platform;
using Engine.Scene;

namespace Engine.Tests;

/// <summary>A headless world over a fresh temporary data folder, removed on dispose.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        Folder = Directory.CreateTempSubdirectory("engine-test-").FullName;
        World = new World(AppFacts.ForDesktop(Folder, Folder));
        // The list must exist before its Add method is bound as the log. The log is attached after
        // World is constructed, so errors from that constructor do not reach the list.
        Errors = new List<string>();
        World.ErrorLog = Errors.Add;
    }

    public string Folder { get; }
    public World World { get; }
    public List<string> Errors { get; }

    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++) World.Frame(delta);
    }

    public void Dispose()
    {
        // The world goes first, so that it has finished with the folder before the folder is
        // deleted.
        World.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>Records every hook it receives, in order, into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Assignable, so several recorders can be given one list and their hooks then interleave in
    /// call order; Label tells them apart, as in "a.create" for label "a".
    /// </summary>
    public List<string> Journal = new();

    /// <summary>The journal without fixed steps, whose count depends on frame timing.</summary>
    public IEnumerable<string> Hooks => Journal.Where(j => j != "fixed");
    public string Label = "";

    private void Note(string hook) => Journal.Add(Label.Length == 0 ? hook : $"{Label}.{hook}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnFrame() => Note("frame");
    protected override void OnLateFrame() => Note("late");
    protected override void OnFixedStep() => Note("fixed");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnFocus(bool hasFocus) => Note(hasFocus ? "focus" : "blur");
    protected override void OnPause(bool isPaused) => Note(isPaused ? "pause" : "resume");
    protected override void OnQuit() => Note("quit");
}

/*
 * Times a single World.Frame call over many small behaviours whose hook only adds to a counter, so
 * that dispatch makes up most of the cost. The counter also proves the result: the run fails if
 * any hook was missed.
 */
using Engine.Platform;
using Engine.Scene;

namespace CoreBench;

/// <summary>The engine's frame dispatch: 10,000 behaviours with a frame hook on a headless world.</summary>
internal static class FrameDispatchBench
{
    private const int Behaviours = 10000;

    public static void Run(int runs)
    {
        var folder = Directory.CreateTempSubdirectory("corebench-").FullName;
        try
        {
            using var world = new World(AppFacts.ForDesktop(folder, folder));
            var root = new SceneObject(world, "Root");
            for (var i = 0; i < Behaviours; i++) new SceneObject(world, "B" + i, root.Transform).AddComponent<Ticker>();
            // Frames run before timing, so start-up work stays out of the figures.
            for (var i = 0; i < 100; i++) world.Frame(1f / 60f);
            if (world.FrameBehaviourCount != Behaviours) throw new InvalidOperationException("behaviours missing from the frame list");
            // Reset after those frames, so the check below expects exactly 10,000 counts for each
            // measured run.
            Ticker.Count = 0;
            var result = Measure.Run(runs, static () => { }, () => world.Frame(1f / 60f));
            if (Ticker.Count != (long)Behaviours * runs) throw new InvalidOperationException("a frame hook was skipped");
            Measure.Print("World.Frame: 10,000 behaviours with a frame hook", result);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Ticker : Behaviour
    {
        public static long Count;
        protected override void OnFrame() => Count++;
    }
}

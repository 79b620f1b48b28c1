/*
 * Times three pieces of work for each simulated 60 Hz frame: posing by hand, the UI commit and the
 * full world frame. Run builds the scene once in a temporary folder, warms it up, then collects
 * samples that Median reduces twice, first over the frames of a run and then over the runs. Within
 * a measured frame the pose comes before the commit, so that the commit finds freshly moved
 * skeletons. RepoRoot locates the content, so the bench has to start from, or be built, somewhere
 * below the repository root.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Widgets;
using Widgets.Skeletal;

/// <summary>
/// 50 copies of the repository's hero skeleton (9 bones, 8 region slots) animating in one panel: CPU time per frame
/// of posing them (state update, pose, bone transforms) and of the UI commit that rebuilds their quads and batches,
/// and of the whole world frame drawn to the headless device; medians over repeated runs.
/// </summary>
internal static class SkeletonBench
{
    private const int Skeletons = 50;
    private const int Runs = 7;
    /// <summary>
    /// Seven runs of 300 frames give 2100 samples for each of the three timings.
    /// </summary>
    private const int FramesPerRun = 300;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("skeleton-bench-").FullName;
        try
        {
            var json = File.ReadAllText(Path.Combine(RepoRoot(), "content", "bundles", "spine", "hero.vessk3d", "Spine", "sp_hero", "10001", "10001_SkeletonData.asset"));
            // the pictures' sizes as the content has them; their pixels do not matter here
            var atlas = new AtlasBuilder();
            // The pixel arrays are zero-filled at four bytes per pixel: "head" takes 64 * 72 * 4 =
            // 18432 bytes.
            foreach (var (name, w, h) in new[] { ("head", 64, 72), ("torso", 72, 96), ("torso_gold", 72, 96), ("arm", 26, 70), ("leg", 30, 100), ("sword", 22, 112), ("shadow", 110, 26) })
                atlas.Add(name, w, h, new byte[w * h * 4]);
            var data = SkeletonJson.Read("hero", json, atlas.Build("10001_Atlas"));

            var device = new HeadlessRenderDevice();
            // The using declaration ends with the try block, so the world is disposed before the
            // finally block deletes the folder it was given.
            using var world = new World(AppFacts.ForDesktop(folder, folder), device);
            world.Screen.SetSize(1334, 750);
            var root = UiFactory.CreateRoot(world);
            var panel = UiFactory.AddChild(root.Transform, "Heroes");
            panel.AddComponent<Panel>();
            var heroes = new List<SkeletonAnimation>();
            string[] animations = ["idle", "move", "atk"];
            for (var i = 0; i < Skeletons; i++)
            {
                // Lays the heroes out in rows of ten, with integer division choosing the row: i =
                // 23 is column 3, row 2, at (-240, -40).
                var s = UiFactory.AddWidget<SkeletonAnimation>(panel.Transform, $"Hero{i}", 100, 250, i, new Vector2(-600 + i % 10 * 120, -300 + i / 10 * 130));
                s.Transform.LocalScale = new Vector3(50, 50, 1);
                s.SkeletonDataAsset = data;
                s.Loop = true;
                // The three clips take turns, so 50 heroes split into 17 idle, 17 move and 16 atk.
                s.AnimationName = animations[i % animations.Length];
                s.Initialize(false);
                heroes.Add(s);
            }
            var ui = UiSystem.For(world);
            void Pose()
            {
                foreach (var h in heroes) h.Step(1f / 60f);
            }
            // the world frame poses them too (their frame hook); the bench also poses them by hand to time the parts apart
            for (var i = 0; i < 1000; i++) { Pose(); world.Frame(1f / 60f); }
            // The device counters describe the last warm-up frame, so this line has to follow at
            // least one world.Frame call.
            Console.WriteLine($"skeletons: {Skeletons} heroes of {data.Bones.Count} bones and {data.Slots.Count} slots in one panel; draw calls per frame: {device.LastFrameDrawCalls}, triangles {device.LastFrameTriangles}");

            var pose = new List<double>();
            var commit = new List<double>();
            var frame = new List<double>();
            var sw = new Stopwatch();
            for (var run = 0; run < Runs; run++)
            {
                var p = new double[FramesPerRun];
                var c = new double[FramesPerRun];
                var f = new double[FramesPerRun];
                for (var i = 0; i < FramesPerRun; i++)
                {
                    sw.Restart();
                    Pose();
                    p[i] = sw.Elapsed.TotalMicroseconds;
                    sw.Restart();
                    ui.Commit();
                    c[i] = sw.Elapsed.TotalMicroseconds;
                    sw.Restart();
                    // This poses and commits again, so its time contains that work too; adding the
                    // pose and commit times to it would count them twice.
                    world.Frame(1f / 60f);
                    f[i] = sw.Elapsed.TotalMicroseconds;
                }
                // A median keeps a rare slow frame, such as one hit by a garbage collection, from
                // shifting the run's figure.
                pose.Add(Median(p));
                commit.Add(Median(c));
                frame.Add(Median(f));
            }
            Console.WriteLine($"posing {Skeletons} skeletons (update, pose, bone transforms), median of {Runs} run medians: {Median(pose.ToArray()):0.0} µs per frame");
            Console.WriteLine($"commit rebuilding their quads and the panel's batches: {Median(commit.ToArray()):0.0} µs per frame");
            Console.WriteLine($"whole world frame (posing by the frame hooks, commit, drawing to the headless device): {Median(frame.ToArray()):0.0} µs per frame");
            Console.WriteLine($"run medians (pose µs): {string.Join(", ", pose.Select(m => m.ToString("0.0")))}; (commit µs): {string.Join(", ", commit.Select(m => m.ToString("0.0")))}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Walks up from the working directory first and then from the program's own folder, and
    /// returns the nearest folder that holds Game.slnx.
    /// </summary>
    private static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (Game.slnx) is not above the bench.");
    }

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their order. Needs at least one value: {3, 1, 2}
    /// gives 2, and {4, 1, 3, 2} gives (2 + 3) / 2 = 2.5.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

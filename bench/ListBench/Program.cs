/*
 * Builds a headless world holding one scroll view and drives it with the local function Step,
 * which moves the list and then runs a world frame, timing the two separately. BenchRow's static
 * counters link the list to the report: differences between two readings tell how many rows were
 * made or rebound. Unrecorded steps come first, then the measured runs, whose medians are printed,
 * and last a single timed jump to the end. The scroll position and direction carry over from step
 * to step, so each run goes on where the previous one stopped.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Assets;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using ListBench;
using Shell.Resources;
using Shell.Ui;
using Widgets;

// A virtualised vertical list of 10,000 rows (sprite and label) in a 400 × 600 view scrolled at 1,500 layout units
// per second, down to the end and back: CPU time per frame of the scroll step alone (recycling and rebinding) and of
// the whole world frame (UI commit, text layout of rebound rows, drawing to the headless device), medians of the
// per-run medians, and how many renderer objects existed and were rebound.
const int Items = 10_000;
const int Runs = 7;
const int FramesPerRun = 600;
const float Speed = 1500f;
const float Dt = 1f / 60f;

var folder = Directory.CreateTempSubdirectory("list-bench-").FullName;
try
{
    var device = new HeadlessRenderDevice();
    // Disposed when the try block ends, and so before the finally block deletes the folder it was
    // given.
    using var world = new World(AppFacts.ForDesktop(folder, folder), device);
    world.Screen.SetSize(1334, 750);
    // Set before any row exists, because BenchRow.OnCreate copies it into the row's sprite.
    BenchRow.Skin = DefaultSkin.Build();
    // The row template below names BenchRow as a component, so its type is registered first.
    AssetManager.ComponentTypes.Register(typeof(BenchRow));
    var root = UiFactory.CreateRoot(world);
    var view = UiFactory.AddChild(root.Transform, "List");
    var scroll = view.AddComponent<ScrollView>();
    scroll.Panel.Clipping = PanelClipping.SoftClip;
    scroll.Panel.BaseClipRegion = new Vector4(0, 0, 400, 600);
    var content = UiFactory.AddChild(view.Transform, "Content");
    content.Transform.LocalPosition = new Vector3(-190, 300, 0);
    var list = content.AddComponent<UIListLayoutVertical>();
    list.cellHeight = 80;
    list.ItemRenderer = SceneTemplate.Parse("Row", """
        object Row
          component Sprite
            SpriteName = frame
            Type = Sliced
            Pivot = TopLeft
            Width = 380
            Height = 76
            Depth = 1
          end
          component BenchRow
            frame = &
            label = &Label
          end
          object Label
            position 20 -38 0
            component Label
              Pivot = Left
              FontSize = 24
              Depth = 2
              Overflow = ResizeFreely
            end
          end
        end
        """, "Row.prefab");
    var items = new ListCollection();
    for (var i = 0; i < Items; i++) items.Add($"物品 {i + 1} · item {i + 1}");
    list.DataProvider = items;
    world.Frame(Dt);
    world.Frame(Dt);

    // The furthest scroll offset: 10,000 × 80 − 600 = 799,400. The 80 and the 600 repeat
    // cellHeight and the clip height set above and must change with them.
    var length = Items * 80f - 600f;
    var travelled = 0f;
    var direction = 1f;
    var sw = new Stopwatch();
    var rebindSteps = new List<double>();
    // Null arrays mark a warm-up step, which moves and draws in the same way but records nothing.
    void Step(double[]? scrollTimes, double[]? frameTimes, int f)
    {
        var commits = BenchRow.Commits;
        var step = Speed * Dt;
        // A step is about 25 units (1500 / 60). The direction flips before a move that would leave
        // the range 0 to length.
        if (travelled + step * direction > length || travelled + step * direction < 0) direction = -direction;
        travelled += step * direction;
        sw.Restart();
        scroll.MoveRelative(new Vector3(0, step * direction, 0));
        if (scrollTimes is not null)
        {
            scrollTimes[f] = sw.Elapsed.TotalMicroseconds;
            // Checked after the time is taken and before the frame runs, so a step counts here
            // only if the move itself rebound a row.
            if (BenchRow.Commits != commits) rebindSteps.Add(scrollTimes[f]);
        }
        sw.Restart();
        world.Frame(Dt);
        if (frameTimes is not null) frameTimes[f] = sw.Elapsed.TotalMicroseconds;
    }

    // warm-up: glyphs of every digit rasterised, code paths compiled
    for (var f = 0; f < 1000; f++) Step(null, null, f);
    // Read after the warm-up, so that the differences printed below cover the measured frames
    // alone.
    var madeBefore = BenchRow.Made;
    var commitsBefore = BenchRow.Commits;

    var scrollMedians = new List<double>();
    var frameMedians = new List<double>();
    for (var run = 0; run < Runs; run++)
    {
        var scrollTimes = new double[FramesPerRun];
        var frameTimes = new double[FramesPerRun];
        for (var f = 0; f < FramesPerRun; f++) Step(scrollTimes, frameTimes, f);
        scrollMedians.Add(Median(scrollTimes));
        frameMedians.Add(Median(frameTimes));
    }
    var frames = Runs * FramesPerRun;
    Console.WriteLine($"items: {Items}, view 400 × 600, cell height 80, scrolling {Speed} units/s at 60 frames/s");
    Console.WriteLine($"renderer objects: {list.Children.Count} (made in all: {BenchRow.Made}, during the {frames} measured frames: {BenchRow.Made - madeBefore})");
    Console.WriteLine($"rows rebound per frame: {(BenchRow.Commits - commitsBefore) / (double)frames:0.00}");
    Console.WriteLine($"scroll step (recycling and rebinding), median of {Runs} run medians: {Median(scrollMedians.ToArray()):0.0} µs per frame");
    // Pools single steps from all runs instead of taking a median per run.
    Console.WriteLine($"scroll step on the frames that rebound a row ({rebindSteps.Count} of {frames}), median: {Median(rebindSteps.ToArray()):0.0} µs");
    Console.WriteLine($"whole frame (UI commit, text layout, headless drawing): {Median(frameMedians.ToArray()):0.0} µs per frame");
    Console.WriteLine($"run medians (scroll step µs): {string.Join(", ", scrollMedians.Select(m => m.ToString("0.0")))}");
    Console.WriteLine($"run medians (whole frame µs): {string.Join(", ", frameMedians.Select(m => m.ToString("0.0")))}");

    sw.Restart();
    scroll.SetDragAmount(0f, 1f);
    var jump = sw.Elapsed.TotalMicroseconds;
    // The casts to string make == compare the text; on object it would compare references. Each
    // item's text holds its number, so only the last item can match.
    Console.WriteLine($"jump from the middle to the end in one step: {jump:0.0} µs, last row shown: {list.Children.Any(c => c.SceneObject.GetComponent<BenchRow>()!.Data as string == items[^1] as string)}");
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// Sorts a copy and needs at least one value. Seven values give sorted[3]; 600 give the mean of
// sorted[299] and sorted[300].
static double Median(double[] values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

using System.Diagnostics;
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Widgets;

// `dotnet run -c Release --project bench/WidgetBench -- skeletons` measures animated skeletons instead (SkeletonBench).
// 2,000 unchanged widgets (sprites and labels) in 20 panels: CPU time per frame of the UI's commit (update and
// batch building) and of the whole world frame (texts draw above the sprites, as on real screens), medians over repeated runs, and the draw calls of a frame.
if (args.Contains("skeletons"))
{
    SkeletonBench.Run();
    return;
}

const int Panels = 20;
const int PerPanel = 100;
const int Runs = 7;
const int FramesPerRun = 300;

var folder = Directory.CreateTempSubdirectory("widget-bench-").FullName;
try
{
    var device = new HeadlessRenderDevice();
    using var world = new World(AppFacts.ForDesktop(folder, folder), device);
    world.Screen.SetSize(1334, 750);
    var atlas = DefaultSkin.Build();
    var root = UiFactory.CreateRoot(world);
    for (var p = 0; p < Panels; p++)
    {
        var obj = UiFactory.AddChild(root.Transform, $"Panel{p}");
        obj.AddComponent<Panel>().Depth = p + 1;
        obj.Transform.LocalPosition = new Vector3(-600 + p % 5 * 300, -300 + p / 5 * 150, 0);
        for (var i = 0; i < PerPanel; i++)
        {
            var at = new Vector2(i % 10 * 28, i / 10 * 14);
            if (i % 4 == 3) UiFactory.AddLabel(obj.Transform, $"L{i}", $"数值{i}", 12, 1000 + i, at);
            else UiFactory.AddSprite(obj.Transform, $"S{i}", atlas, i % 2 == 0 ? DefaultSkin.ButtonGold : DefaultSkin.Frame, 26, 12, i, at);
        }
    }
    var ui = UiSystem.For(world);
    world.Frame(1f / 60f);
    world.Frame(1f / 60f);
    // let the JIT reach its optimised tier before measuring
    for (var i = 0; i < 1000; i++) { ui.Commit(); world.Frame(1f / 60f); }
    Console.WriteLine($"widgets: {Panels * PerPanel} in {Panels} panels; rebuilt after warm-up: {ui.LastRebuiltWidgets} widgets, {ui.LastRebuiltPanels} panels");
    Console.WriteLine($"draw calls per frame: {device.LastFrameDrawCalls} (UI batches {ui.LastDrawCalls})");

    var commitMedians = new List<double>();
    var frameMedians = new List<double>();
    var sw = new Stopwatch();
    for (var run = 0; run < Runs; run++)
    {
        var commit = new double[FramesPerRun];
        var frame = new double[FramesPerRun];
        for (var f = 0; f < FramesPerRun; f++)
        {
            sw.Restart();
            ui.Commit();
            commit[f] = sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            world.Frame(1f / 60f);
            frame[f] = sw.Elapsed.TotalMicroseconds;
        }
        commitMedians.Add(Median(commit));
        frameMedians.Add(Median(frame));
    }
    Console.WriteLine($"commit (update + batch building), median of {Runs} run medians: {Median(commitMedians.ToArray()):0.0} µs per frame");
    Console.WriteLine($"whole frame incl. drawing to the headless device: {Median(frameMedians.ToArray()):0.0} µs per frame");
    Console.WriteLine($"run medians (commit µs): {string.Join(", ", commitMedians.Select(m => m.ToString("0.0")))}");

    // for comparison, each measured after its own warm-up so the JIT has optimised the rebuild paths too
    var changing = root.Transform.Find("Panel0/S0")!.SceneObject.GetComponent<Sprite>()!;
    var flip = 0;
    var one = Measure(ui, () => changing.Width = 26 + (flip ^= 1));
    Console.WriteLine($"commit with one widget resized per frame: {one:0.0} µs (rebuilt {ui.LastRebuiltWidgets} widget, {ui.LastRebuiltPanels} panel)");

    var moving = root.Transform.Find("Panel1")!;
    var scroll = Measure(ui, () => moving.LocalPosition += new Vector3(0, (flip ^= 1) == 0 ? 1 : -1, 0));
    Console.WriteLine($"commit with one panel of 100 widgets moving per frame (a list scrolling): {scroll:0.0} µs (rebuilt {ui.LastRebuiltPanels} panel)");

    var all = root.SceneObject.GetComponentsInChildren<Widget>();
    var full = Measure(ui, () => { foreach (var w in all) w.MarkAsChanged(); });
    Console.WriteLine($"commit with all {all.Count} widgets changed per frame: {full:0.0} µs (rebuilt {ui.LastRebuiltWidgets} widgets)");
}
finally
{
    Directory.Delete(folder, recursive: true);
}

/// <summary>Median commit time after <paramref name="change"/>, over 300 frames that follow 300 unmeasured ones.</summary>
static double Measure(UiSystem ui, Action change)
{
    var sw = new Stopwatch();
    var times = new double[300];
    for (var f = -300; f < times.Length; f++)
    {
        change();
        sw.Restart();
        ui.Commit();
        if (f >= 0) times[f] = sw.Elapsed.TotalMicroseconds;
    }
    return Median(times);
}

static double Median(double[] values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

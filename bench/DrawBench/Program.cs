using System.Diagnostics;
using DrawBench;
using Engine.Desktop;

// The CPU side of a 2,000-sprite frame in a real window: the widget layer drawing through our raylib device against
// bare raylib drawing the same quads, alternating in one process. Needs a display (Xvfb works).
//   --msaa            ask for 4x multisampling
//   --shots DIR       write ours.png and bare.png of one frame
//   --reference PNG   compare our frame with an earlier picture, pixel by pixel
//   --edges           rotated sprites instead of the 2,000 (for looking at edges; no timing)
const int Rounds = 9;
const int FramesPerRound = 200;

string? ValueOf(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
var msaa = args.Contains("--msaa");
var edges = args.Contains("--edges");
var shots = ValueOf("--shots");
var reference = ValueOf("--reference");

using var scene = new SpriteScene(edges);
using var backend = new RaylibWindowBackend(1334, 750, "DrawBench", 0, msaa);
var device = (RaylibRenderDevice)backend.Device;
scene.World.Device = device;
using var bare = new BareQuads(scene.Atlas.Texture, scene.Quads);

void Ours() => scene.World.Frame(1f / 60f);

// pictures first: they are the check that both sides draw the same thing
Ours();
var ourPixels = Screen.Capture(shots is null ? null : Path.Combine(shots, edges ? $"edges-{(msaa ? "msaa" : "plain")}.png" : "ours.png"));
backend.Present();
bare.Draw();
var barePixels = Screen.Capture(shots is null || edges ? null : Path.Combine(shots, "bare.png"));
backend.Present();
Console.WriteLine($"multisampling: {(msaa ? "4x" : "off")}; quads: {bare.Count}");
Console.WriteLine($"ours: {device.LastFrameDrawCalls} draw calls, {device.LastFrameTriangles} triangles per frame; bare: {bare.Count * 2} triangles (raylib draws a quad as two)");
if (!edges) Console.WriteLine($"pixels differing between ours and bare: {Screen.Differing(ourPixels, barePixels)}");
if (reference is not null) Console.WriteLine($"pixels differing from {reference}: {Screen.Differing(ourPixels, Screen.Load(reference))}");
if (edges) return;

var sw = new Stopwatch();
double TimeFrames(Action frame, List<double> whole)
{
    var cpu = new double[FramesPerRound];
    var all = new double[FramesPerRound];
    for (var f = 0; f < FramesPerRound; f++)
    {
        sw.Restart();
        frame();
        cpu[f] = sw.Elapsed.TotalMicroseconds;
        backend.Present();
        all[f] = sw.Elapsed.TotalMicroseconds;
    }
    whole.Add(Median(all));
    return Median(cpu);
}

var oursWhole = new List<double>();
var bareWhole = new List<double>();
for (var i = 0; i < 300; i++) { Ours(); backend.Present(); bare.Draw(); backend.Present(); }
var oursCpu = new List<double>();
var bareCpu = new List<double>();
var ratios = new List<double>();
for (var round = 0; round < Rounds; round++)
{
    var o = TimeFrames(Ours, oursWhole);
    var b = TimeFrames(bare.Draw, bareWhole);
    oursCpu.Add(o);
    bareCpu.Add(b);
    ratios.Add(o / b);
}
Console.WriteLine($"CPU per frame up to the swap, median of {Rounds} round medians ({FramesPerRound} frames each): ours {Median(oursCpu):0} µs, bare {Median(bareCpu):0} µs");
Console.WriteLine($"ours / bare, median of the rounds' ratios: {Median(ratios):0.00} (rounds: {string.Join(", ", ratios.Select(r => r.ToString("0.00")))})");
Console.WriteLine($"whole frame incl. the swap: ours {Median(oursWhole):0} µs, bare {Median(bareWhole):0} µs, ratio {Median(oursWhole) / Median(bareWhole):0.00}");

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

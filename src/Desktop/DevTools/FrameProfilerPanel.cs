/*
 * Averages the newest samples of the session's ring into text lines and draws the whole ring as a
 * bar graph. OnLateFrame handles the key and a countdown, and calls Redraw when the countdown runs
 * out. FrameSampler fills the ring whether or not the panel is open, so the graph has history as
 * soon as it is shown. Positions have their origin at the centre of the UI root, with y upward.
 * Session must be set before the first OnLateFrame.
 */
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Widgets;

namespace Desktop.DevTools;

/// <summary>
/// The frame profiler over the top-right corner (F3 opens and closes it): frame time with a graph of the last
/// frames, the update/draw split (and the draw's time inside GL calls), draw calls, triangles and fill (covered pixels
/// over the screen's), Lua memory, managed bytes allocated per frame, socket and
/// HTTP bytes per second and the socket's queued events. Redrawn four times a second.
/// </summary>
public sealed class FrameProfilerPanel : Behaviour
{
    public const Key ToggleKey = Key.F3;
    public const int Depth = 31300; // over the console
    private const float Width = 360f, GraphHeight = 60f, Refresh = 0.25f;
    private const double BudgetMs = 1000.0 / 60;
    private OverlayText mText = null!;
    private FilledRects mBack = null!;
    private FilledRects mGraph = null!;
    private SceneObject mBody = null!;
    private float mWait;
    /// <summary>
    /// The length also sets the number of text rows and the height of the backdrop, so a new line
    /// needs a larger array here.
    /// </summary>
    private readonly string[] mLines = new string[7];

    public DevSession Session { get; set; } = null!;

    protected override void OnCreate()
    {
        SceneObject.AddComponent<Panel>().Depth = Depth;
        mBody = UiFactory.AddChild(Transform, "Body");
        mBack = UiFactory.AddWidget<FilledRects>(mBody.Transform, "Back", 1, 1, 0);
        mGraph = UiFactory.AddWidget<FilledRects>(mBody.Transform, "Graph", 1, 1, 1);
        mText = new OverlayText(mBody.Transform, mLines.Length, 15, 2, new Color32(210, 255, 210));
        mBody.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (SceneObject.World.Input.GetKeyDown(ToggleKey))
        {
            Session.ProfilerOpen = !Session.ProfilerOpen;
            // Zero makes the panel redraw in the frame it opens instead of showing old figures
            // until the countdown ends.
            mWait = 0;
        }
        if (mBody.ActiveSelf != Session.ProfilerOpen) mBody.SetActive(Session.ProfilerOpen);
        if (!Session.ProfilerOpen) return;
        mWait -= SceneObject.World.Time.UnscaledDeltaTime;
        if (mWait > 0) return;
        mWait = Refresh;
        Redraw();
    }

    private void Redraw()
    {
        var samples = Session.Samples;
        var s = samples.Latest;
        double frame = 0, update = 0, draw = 0, submit = 0, socket = 0, http = 0, seconds = 0, allocated = 0;
        // Averaging over up to 30 frames steadies the figures: with 120 samples held, the loop
        // reads 90 to 119. Draw counts, Lua memory and the queue come from the latest sample
        // alone.
        var recent = Math.Min(samples.Count, 30);
        for (var i = samples.Count - recent; i < samples.Count; i++)
        {
            var x = samples[i];
            frame += x.FrameMs; update += x.UpdateMs; draw += x.DrawMs; submit += x.SubmitMs; allocated += x.AllocatedBytes;
            socket += x.SocketBytes; http += x.HttpBytes; seconds += x.FrameMs / 1000.0;
        }
        // At least 1, so an empty ring prints zeros instead of dividing by zero.
        var n = Math.Max(recent, 1);
        var c = CultureInfo.InvariantCulture;
        mLines[0] = string.Format(c, "frame {0:0.0} ms ({1:0} fps)", frame / n, frame > 0 ? 1000.0 * n / frame : 0);
        mLines[1] = string.Format(c, "update {0:0.00} ms · draw {1:0.00} ms (GL {2:0.00})", update / n, draw / n, submit / n);
        // The cast comes before the multiplication to avoid int overflow, and the floor of 1
        // covers a zero-sized window; 1,843,200 covered pixels on 1280x720 read as 2.0×.
        var screen = Math.Max(1.0, (double)SceneObject.World.Screen.Width * SceneObject.World.Screen.Height);
        mLines[2] = string.Format(c, "draw calls {0} · triangles {1} · fill {2:0.0}×", s.DrawCalls, s.Triangles, s.CoveredPixels / screen);
        mLines[3] = string.Format(c, "Lua memory {0:0.0} KiB", s.LuaKiB);
        mLines[4] = string.Format(c, "managed alloc {0:0.0} KiB/frame", allocated / n / 1024.0);
        mLines[5] = string.Format(c, "socket {0:0.0} KiB/s · HTTP {1:0.0} KiB/s", Rate(socket, seconds), Rate(http, seconds));
        mLines[6] = string.Format(c, "socket queue {0}", s.SocketQueue);

        var right = (Transform.Parent?.SceneObject.GetComponent<UiRoot>()?.ActiveWidth ?? 1334) / 2f - 8f;
        var left = right - Width;
        var top = UiRoot.ManualHeight / 2f - 8f;
        var textBottom = top - mLines.Length * OverlayText.LineHeight - 8f;
        mText.Show(mLines, new Vector2(left + 8f, top - 4f));
        mBack.Clear();
        mBack.Add(new Vector2(left, textBottom - GraphHeight - 8f), new Vector2(right, top), new Color32(0, 0, 0, 200));
        // one bar per frame, the 60 fps budget at half height; over-budget frames in red
        mGraph.Clear();
        var barWidth = (Width - 16f) / FrameSamples.Capacity;
        var baseY = textBottom - GraphHeight;
        for (var i = 0; i < samples.Count; i++)
        {
            var ms = samples[i].FrameMs;
            // A frame at the 16.7 ms budget gives 30 of the 60 units and 33.3 ms fills the graph;
            // longer frames are cut off there.
            var h = (float)Math.Min(GraphHeight, ms / BudgetMs * GraphHeight / 2);
            var x = left + 8f + i * barWidth;
            // Red begins above 1.5 budgets, 25 ms, so a 20 ms frame stays green although it rises
            // over the budget line. The minimum height of 1 keeps very short frames visible.
            mGraph.Add(new Vector2(x, baseY), new Vector2(x + barWidth * 0.8f, baseY + Math.Max(h, 1f)), ms > BudgetMs * 1.5 ? new Color32(240, 80, 60) : new Color32(90, 220, 110));
        }
        mGraph.Add(new Vector2(left + 8f, baseY + GraphHeight / 2), new Vector2(right - 8f, baseY + GraphHeight / 2 + 1f), new Color32(255, 255, 255, 90));
    }

    /// <summary>
    /// 30 frames of 20 ms make 0.6 s, so 61,440 bytes give 100 KiB/s; zero while no time has been
    /// sampled.
    /// </summary>
    private static double Rate(double bytes, double seconds) => seconds > 0 ? bytes / 1024.0 / seconds : 0;
}

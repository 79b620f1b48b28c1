/*
 * Animates the progress bar and prints a line for the input events it is hooked to. The scene
 * builders hand widgets in through the Watch overloads or attach the public handlers to events;
 * widget fields stay null until then, so later steps test them first. On quit it walks the labels
 * below its own object, so the object it sits on decides what the glyph check covers.
 */
using Engine.Scene;
using Widgets;

namespace Desktop;

/// <summary>
/// Drives the gallery's live parts (the progress bar sweeps) and reports what the pointer did on standard output,
/// so a window test can tell that clicks and drags arrived.
/// </summary>
internal sealed class GalleryController : Behaviour
{
    private Label? mClickLabel;
    private ProgressBar? mBar;
    private Label? mBarText;
    private ScrollView? mScroll;
    private int mClicks;
    private bool mReady;

    public void Watch(Button ok, Button cancel, Label clicks)
    {
        mClickLabel = clicks;
        ok.Clicked += OnButton;
        cancel.Clicked += OnButton;
    }

    public void Watch(ProgressBar bar, Label text, TextInput account)
    {
        mBar = bar;
        mBarText = text;
        account.Submitted += a => Console.WriteLine($"Gallery: account {a.Value}");
    }

    public void Watch(ScrollView scroll) => mScroll = scroll;

    public void OnToggle(Toggle t) => Console.WriteLine($"Gallery: toggle {t.SceneObject.Name} {(t.Value ? "on" : "off")}");

    public void OnItemClicked(Button b) => Console.WriteLine($"Gallery: item {b.SceneObject.Name}");

    private void OnButton(Button b)
    {
        // Both watched buttons share this one count.
        mClicks++;
        if (mClickLabel is not null) mClickLabel.Text = $"点击次数: [ffd040]{mClicks}[-]";
        Console.WriteLine($"Gallery: clicked {b.SceneObject.Name} ({mClicks})");
    }

    protected override void OnFrame()
    {
        var t = SceneObject.World.Time.Time;
        if (mBar is not null)
        {
            // A sweep takes 1 / 0.15, about 6.7 seconds; at t = 10 the product 1.5 wraps to 0.5,
            // shown as 50%.
            mBar.Value = (t * 0.15f) % 1f;
            if (mBarText is not null) mBarText.Text = $"加载中 {(int)(mBar.Value * 100)}%";
        }
        if (!mReady && SceneObject.World.Time.FrameCount > 2)
        {
            // Keeps the ready line to a single print, however many frames follow.
            mReady = true;
            Console.WriteLine($"Gallery: ready, fonts {string.Join(", ", UiSystem.For(SceneObject.World).Fonts.Default?.FaceNames ?? [])}");
        }
    }

    protected override void OnQuit()
    {
        var missing = 0;
        var font = UiSystem.For(SceneObject.World).Fonts.Default;
        foreach (var label in SceneObject.GetComponentsInChildren<Label>())
        {
            foreach (var c in LabelMarkup.Parse(label.Text))
            {
                // Spaces and control characters are skipped. Repeats count each time, and without
                // a default font every visible character counts as missing.
                if (c.Codepoint > ' ' && (font is null || font.FaceFor(c.Codepoint) < 0)) missing++;
            }
        }
        Console.WriteLine($"Gallery: missing glyphs {missing}");
        if (mScroll is not null) Console.WriteLine($"Gallery: scroll offset {mScroll.Panel.ClipOffset.Y:0.0}");
        Console.Out.Flush();
    }
}

/*
 * Shows the current error text of the DevSession and hides it again after a while. Each late frame
 * compares the version in Session.Error with the last one drawn; only a new version refills the
 * text and backdrop and restarts the countdown. The countdown then switches the Body child on or
 * off, while this behaviour sits on the parent object and so goes on checking.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Widgets;

namespace Desktop.DevTools;

/// <summary>The newest script or build error with its traceback across the top of the window, for a while.</summary>
public sealed class ScriptErrorPanel : Behaviour
{
    public const int Depth = 31400; // over console and profiler
    private const float ShowSeconds = 20f;
    private const float Width = 1100f;
    private OverlayText mText = null!;
    private FilledRects mBack = null!;
    private SceneObject mBody = null!;
    /// <summary>
    /// Starts at -1, so a first version of 0 already counts as new.
    /// </summary>
    private int mSeen = -1;
    private float mLeft;

    public DevSession Session { get; set; } = null!;

    protected override void OnCreate()
    {
        SceneObject.AddComponent<Panel>().Depth = Depth;
        mBody = UiFactory.AddChild(Transform, "Body");
        mBack = UiFactory.AddWidget<FilledRects>(mBody.Transform, "Back", 1, 1, 0);
        mText = new OverlayText(mBody.Transform, DevSession.ErrorLines, 16, 1, new Color32(255, 140, 120));
        mBody.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        var (lines, version) = Session.Error;
        if (version != mSeen)
        {
            mSeen = version;
            // An empty error sets the time to zero, which hides the body in this same frame.
            mLeft = lines.Length > 0 ? ShowSeconds : 0;
            var top = UiRoot.ManualHeight / 2f - 10f;
            mText.Show(lines, new Vector2(-Width / 2f + 10f, top - 6f));
            mBack.Clear();
            // The backdrop grows with the text: 3 lines give 3 * 19 + 14 = 71 units, 6 above the
            // first line and 8 below the last.
            mBack.Add(new Vector2(-Width / 2f, top - lines.Length * OverlayText.LineHeight - 14f), new Vector2(Width / 2f, top), new Color32(40, 0, 0, 220));
        }
        // Unscaled time lets the countdown run on while game time is slowed or paused.
        mLeft -= SceneObject.World.Time.UnscaledDeltaTime;
        var show = mLeft > 0;
        if (mBody.ActiveSelf != show) mBody.SetActive(show);
    }
}

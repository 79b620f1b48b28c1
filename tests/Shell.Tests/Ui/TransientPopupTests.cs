/*
 * Follows float texts and the picture popup from Show to the moment they destroy themselves. Both
 * are created by static calls, and Instance gives the one shown last, so a test picks it up right
 * after each call. Float texts also share a static count and a static duration, which lets one
 * call affect texts that have not started yet. Times are measured in frames of a sixtieth of a
 * second, so the accepted ranges are a little wide.
 */
using System.Numerics;
using Shell.Core;
using Shell.Tests.Screens;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Ui;

/// <summary>Float texts and the picture popup over the controls bundle of the content build.</summary>
public sealed class TransientPopupTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly ScreenWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Fills in the arguments the tests have in common. The colour tag is put before the text, 80
    /// is the height the label moves to, and 50 is the base of the panel depth.
    /// </summary>
    private static void Float(string text, float duration, bool isCorss = false, string type = FloatText.NORMAL) =>
        FloatText.show(text, 26, "[ffd040]", 0, 0, 0, 80, duration, 50, isCorss, type);

    [Fact]
    public void Three_float_texts_shown_together_start_half_a_second_apart()
    {
        Float("+100 铜钱", 1f);
        var first = FloatText.Instance!;
        Float("+20 元宝", 1f);
        var second = FloatText.Instance!;
        Float("+5 体力", 1f);
        var third = FloatText.Instance!;
        Assert.Equal(3, FloatText.Count);
        // The depth is the base of 50 plus the number of texts alive, so later texts lie above
        // earlier ones.
        Assert.Equal([51, 52, 53], new[] { first, second, third }.Select(t => t.SceneObject.GetComponent<Panel>()!.Depth));

        var started = new float?[3];
        var texts = new[] { first, second, third };
        var time = 0f;
        // A text counts as started once its label is no longer empty. Looking after each frame
        // dates the start to within one frame, and the 3 s limit ends the loop if a text never
        // starts.
        while (started.Any(s => s is null) && time < 3f)
        {
            mWorld.Frames(1, Step);
            time += Step;
            for (var i = 0; i < 3; i++)
                if (started[i] is null && texts[i].mLblText!.Text.Length > 0) started[i] = time;
        }
        Assert.Equal("[ffd040]+20 元宝", second.mLblText!.Text);
        Assert.InRange(started[1]!.Value - started[0]!.Value, 0.48f, 0.52f);
        Assert.InRange(started[2]!.Value - started[1]!.Value, 0.48f, 0.52f);
        Assert.True(started[0] < 0.05f);
    }

    [Fact]
    public void A_normal_float_text_fades_with_the_duration_set_last_before_it_starts()
    {
        Float("慢", 1f);
        var slow = FloatText.Instance!;
        Float("快", 2f, isCorss: true);
        mWorld.Frames(2);

        var fade = slow.mLblText!.SceneObject.GetComponent<TweenAlpha>()!;
        // The first text asked for 1 s, but the duration is shared and read only when the fade
        // begins. The second call had set it to 2 s by then.
        Assert.Equal(2f, fade.Duration);
        Assert.Equal(FloatText.Duration, fade.Duration);
    }

    [Fact]
    public void A_normal_float_text_fades_in_moves_waits_fades_out_and_closes()
    {
        Float("+100", 0.5f, isCorss: true);
        var text = FloatText.Instance!;
        mWorld.Frames(1);
        var label = text.mLblText!;
        Assert.InRange(label.Alpha, 0f, 0.2f);
        mWorld.Frames((int)(0.3f / Step));
        Assert.Equal(new Vector3(0, 80, 0), label.Transform.LocalPosition);

        // RunUntil counts from here, so the 0.3 s of frames already run are added back to get the
        // whole life of the text.
        var took = mWorld.RunUntil(() => text.IsDestroyed, 5f) + 0.3f;
        Assert.InRange(took, 1.95f, 2.1f);
        Assert.Equal(0, FloatText.Count);
    }

    [Fact]
    public void A_scale_float_text_pops_and_fades_after_a_second()
    {
        Float("暴击!", 1f, isCorss: true, type: FloatText.SCALE);
        var text = FloatText.Instance!;
        // Four frames catch the pop while the scale is above 1; about 0.3 s later it has settled
        // back to 1.
        mWorld.Frames(4);
        Assert.True(text.Transform.LocalScale.X > 1f);
        mWorld.Frames((int)(0.3f / Step));
        Assert.Equal(1f, text.Transform.LocalScale.X, 0.001f);

        var took = mWorld.RunUntil(() => text.IsDestroyed, 5f) + (4 + (int)(0.3f / Step)) * Step;
        Assert.InRange(took, 1.28f, 1.42f);
    }

    [Fact]
    public void A_float_text_of_another_type_stays()
    {
        // A type that is neither NORMAL nor SCALE gets its text but no animation that would end
        // it, so it is still there after 300 frames, or 5 s.
        Float("常驻", 1f, isCorss: true, type: "none");
        var text = FloatText.Instance!;
        mWorld.Frames(300);
        Assert.False(text.IsDestroyed);
        Assert.Equal("[ffd040]常驻", text.mLblText!.Text);
    }

    [Fact]
    public void The_picture_popup_shows_the_picture_with_the_close_button_on_its_corner_and_reports_the_close()
    {
        Config.IsHideNewModules = false;
        var closed = new List<(string, object?)>();
        ImagePopup.Show("event_notice.png", (t, d) => closed.Add((t, d)));
        var popup = ImagePopup.Instance!;
        mWorld.Frames(1);

        var image = popup.Transform.Find("Image")!.SceneObject.GetComponent<TextureWidget>()!;
        Assert.Equal((560, 340), (image.Texture!.Width, image.Texture.Height));
        // The widget takes the size of the loaded picture, and the button position below follows
        // from it.
        Assert.Equal((560, 340), (image.Width, image.Height));
        var close = popup.Transform.Find("Close")!;
        // The corner of a centred 560 × 340 picture is at (280, 170), and the button sits 35 units
        // inside it on both axes.
        Assert.Equal(new Vector3(280 - 35, 170 - 35, 0), close.LocalPosition);
        Assert.Same(mWorld.Root!.Transform, popup.Transform.Parent);

        close.SceneObject.GetComponent<Button>()!.Click();
        mWorld.Frames(1);
        // Closing reports an empty string and a null detail, once.
        Assert.Equal([("", (object?)null)], closed);
        Assert.True(popup.IsDestroyed);
        Assert.Null(ImagePopup.Instance);
    }
}

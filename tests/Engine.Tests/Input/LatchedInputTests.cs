/*
 * Checks that input arriving between frames is queued and handed out over the following frames, so
 * quick presses are not lost. The tests queue changes with SetButton, SetKey, RepeatKey and
 * AddTyped, then run frames. A Watcher behaviour writes down what it could read in each frame as
 * one string, and the expected lists compare these strings frame by frame. An empty string stands
 * for a frame in which nothing was held, changed or typed.
 */
using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.Input;

public class LatchedInputTests
{
    /// <summary>What a behaviour sees of button 0 and one key each frame.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        public Key Key = Key.A;

        protected override void OnFrame()
        {
            var i = SceneObject.World.Input;
            var parts = new List<string>();
            if (i.GetButtonDown(0)) parts.Add("down");
            if (i.GetButton(0)) parts.Add("held");
            if (i.GetButtonUp(0)) parts.Add("up");
            if (i.GetKeyDown(Key)) parts.Add("kdown");
            // GetKeyDownOrRepeat is also true on the first press, so that case is taken out to
            // leave pure repeats.
            if (i.GetKeyDownOrRepeat(Key) && !i.GetKeyDown(Key)) parts.Add("krepeat");
            if (i.GetKeyUp(Key)) parts.Add("kup");
            if (i.TypedText.Length > 0) parts.Add("typed:" + i.TypedText);
            Seen.Add(string.Join(",", parts));
        }
    }

    private static (TestWorld, Watcher) Start()
    {
        var t = new TestWorld();
        var w = new SceneObject(t.World, "W").AddComponent<Watcher>();
        // One frame runs first and its entry is cleared, so that Seen[0] is the first frame after
        // a test queues its input.
        t.Frames(1);
        w.Seen.Clear();
        return (t, w);
    }

    [Fact]
    public void Press_and_release_between_two_frames_show_as_a_click_over_two_frames()
    {
        var (t, w) = Start();
        using var _ = t;
        t.World.Input.SetButton(0, true);
        t.World.Input.SetButton(0, false);
        t.Frames(3);
        // The release waits for the second frame. Were both applied in one frame, the button would
        // never read as held.
        Assert.Equal(new[] { "down,held", "up", "" }, w.Seen);
    }

    [Fact]
    public void Several_taps_between_frames_all_arrive_in_order()
    {
        var (t, w) = Start();
        using var _ = t;
        var input = t.World.Input;
        // two clicks and a key tap queued while no frame ran
        input.SetButton(0, true);
        input.SetButton(0, false);
        input.SetKey(Key.A, true);
        input.SetButton(0, true);
        input.SetKey(Key.A, false);
        input.SetButton(0, false);
        t.Frames(5);
        // A button or key changes once per frame, and a release does not share a frame with a
        // press queued before it. So frame 2 takes the button's release and A's press, the second
        // click waits for frame 3, and both releases follow in frame 4.
        Assert.Equal(new[] { "down,held", "up,kdown", "down,held", "up,kup", "" }, w.Seen);
    }

    [Fact]
    public void A_chord_typed_between_frames_keeps_its_modifier_held_while_its_key_goes_down()
    {
        var (t, w) = Start();
        using var _ = t;
        var input = t.World.Input;
        var seen = new List<(bool Control, bool ADown)>();
        // an earlier tap of A still waiting, then Ctrl+A, all between two frames
        input.SetKey(Key.A, true);
        input.SetKey(Key.A, false);
        input.SetKey(Key.LeftControl, true);
        input.SetKey(Key.A, true);
        input.SetKey(Key.LeftControl, false);
        input.SetKey(Key.A, false);
        for (var i = 0; i < 5; i++)
        {
            t.Frames(1);
            seen.Add((input.IsControlHeld, w.Seen[^1].Contains("kdown")));
        }
        // Frame 1 presses A; frame 2 releases it and presses Control; frame 3 presses A again
        // while Control's release still waits; frame 4 releases both. Letting Control go in frame
        // 3 would turn the shortcut into a plain A.
        Assert.Equal(new[] { (false, true), (true, false), (true, true), (false, false), (false, false) }, seen);
    }

    [Fact]
    public void Keyboard_repeat_counts_for_editing_but_not_as_a_new_press()
    {
        var (t, w) = Start();
        using var _ = t;
        var input = t.World.Input;
        input.SetKey(Key.A, true);
        input.AddTyped('a');
        t.Frames(1);
        input.RepeatKey(Key.A);
        input.AddTyped('a');
        // The second frame must show only its own typed letter: text from the first frame does not
        // carry over.
        t.Frames(1);
        // a repeat of a key that is not held is stale and dropped
        input.SetKey(Key.A, false);
        input.RepeatKey(Key.A);
        t.Frames(2);
        Assert.Equal(new[] { "kdown,typed:a", "krepeat,typed:a", "kup", "" }, w.Seen);
    }

    [Fact]
    public void Modifiers_read_either_side()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        // LeftSuper is in the list to show that it counts as none of the three modifiers.
        foreach (var (key, shift, control, alt) in new[]
                 {
                     (Key.LeftShift, true, false, false), (Key.RightShift, true, false, false),
                     (Key.LeftControl, false, true, false), (Key.RightControl, false, true, false),
                     (Key.LeftAlt, false, false, true), (Key.RightAlt, false, false, true), (Key.LeftSuper, false, false, false),
                 })
        {
            input.SetKey(key, true);
            t.Frames(1);
            Assert.Equal((shift, control, alt), (input.IsShiftHeld, input.IsControlHeld, input.IsAltHeld));
            input.SetKey(key, false);
            // The release needs a frame to take effect. Without it, this key would still be held
            // when the next one in the list is checked, as they share one world.
            t.Frames(1);
        }
    }
}

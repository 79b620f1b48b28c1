/*
 * Plays clips through an animator on a headless UI and checks the posed values, the events heard
 * and the current state. Clips are parsed from the JSON constants, registered as states on a panel
 * object, and driven either by direct Step calls or by whole UI frames. A receiver on the same
 * object logs the events and can call back into the animator while a step is running. The last
 * test feeds malformed clips to the reader and expects an error.
 */
using System.Text.Json;
using Widgets.Clips;

namespace Widgets.Tests.Skeletal;

/// <summary>The clip animator: curves at and between keys, events once per pass, state switches from events.</summary>
public class AnimatorTests
{
    /// <summary>
    /// The values are chosen to be easy to interpolate, and position.y has a middle key, so its
    /// slope changes sign at 0.5. No object called "Missing" is built, so tests that play this clip
    /// also show that a curve without a target does not stop the others.
    /// </summary>
    private const string Attack = """
        { "length": 1, "loop": false,
          "curves": [ { "path": "Card", "property": "position.y", "keys": [ [0, 0], [0.5, 40], [1, 10] ] },
                      { "path": "Card", "property": "rotation.z", "keys": [ [0, 0], [1, 90] ] },
                      { "path": "Card", "property": "alpha", "keys": [ [0, 1], [1, 0] ] },
                      { "path": "Missing", "property": "scale.x", "keys": [ [0, 2] ] } ],
          "events": [ { "time": 0.5, "function": "AnimatorEvent", "data": "hit" }, { "time": 1, "function": "AnimatorEvent", "data": "end" } ] }
        """;

    /// <summary>
    /// Has no curves at all, so the reader must accept a clip made of events alone. At 0.5 s per
    /// pass the tick falls at 0.25, 0.75, 1.25 and so on.
    /// </summary>
    private const string Idle = """
        { "length": 0.5, "loop": true, "events": [ { "time": 0.25, "function": "AnimatorEvent", "data": "tick" } ] }
        """;

    /// <summary>
    /// Notes each event as function:data before calling OnHeard. That callback runs inside the
    /// animator's step, which lets a test switch states in the middle of one.
    /// </summary>
    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        public Action<ClipEvent>? OnHeard;

        public void OnAnimationEvent(ClipEvent clipEvent)
        {
            Heard.Add(clipEvent.Function + ":" + clipEvent.Data);
            OnHeard?.Invoke(clipEvent);
        }
    }

    private static AnimatorClip Clip(string name, string json)
    {
        using var doc = JsonDocument.Parse(json);
        // The clone does not depend on the JSON document, which is disposed when this method
        // returns.
        return AnimatorClip.Read(name, doc.RootElement.Clone());
    }

    /// <summary>
    /// Registers both states but plays neither, so a test has to call Play before stepping. The
    /// sprite is a child named "Card" because the curves find their target by that path.
    /// </summary>
    private static (Animator Animator, Receiver Receiver, Sprite Card) Build(TestUi ui)
    {
        var obj = ui.Panel("Hand", 1);
        var card = ui.Sprite(obj.Transform, "Card", 50, 70, 1);
        var animator = obj.AddComponent<Animator>();
        animator.AddState("CardAttack1", Clip("attack", Attack));
        animator.AddState("Idle", Clip("idle", Idle));
        return (animator, obj.AddComponent<Receiver>(), card);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 20f, 22.5f, 0.75f)]
    [InlineData(0.75f, 25f, 67.5f, 0.25f)]
    [InlineData(3f, 10f, 90f, 0f)]
    public void Curves_set_their_targets_between_keys_and_hold_after_the_last(float time, float y, float angle, float alpha)
    {
        using var ui = new TestUi();
        var (animator, _, card) = Build(ui);
        Assert.True(animator.Play("CardAttack1"));
        // A freshly played state starts at 0, so one step lands exactly on the time under test. At
        // 0.75 the height is halfway from 40 to 10, which is 25; at 3 the last keys hold. A step
        // of 0 still writes the values of the first keys.
        animator.Step(time);
        Assert.Equal(y, card.Transform.LocalPosition.Y, 3);
        Assert.Equal(angle, card.Transform.LocalAngleZ, 2);
        Assert.Equal(alpha, card.Alpha, 3);
    }

    [Fact]
    public void Events_reach_the_receivers_once_per_pass_and_a_single_run_hears_its_end_once()
    {
        using var ui = new TestUi();
        var (animator, receiver, _) = Build(ui);
        animator.Play("CardAttack1");
        animator.Step(0.4f);
        Assert.Empty(receiver.Heard);
        // The step from 0.4 to 5.4 passes both events, including the one lying exactly on the
        // clip's end. The further second must add nothing, because the single run is over.
        animator.Step(5f);
        animator.Step(1f);
        Assert.Equal(["AnimatorEvent:hit", "AnimatorEvent:end"], receiver.Heard);

        receiver.Heard.Clear();
        animator.Play("Idle");
        animator.Step(1.3f); // passes at 0.25, 0.75, 1.25
        Assert.Equal(3, receiver.Heard.Count);
        // An unknown state is reported by the return value, not by an exception, and the state
        // that was playing stays current.
        Assert.False(animator.Play("Nope"));
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void A_receiver_that_plays_another_state_ends_the_step_of_the_old_one_and_world_frames_drive_it()
    {
        using var ui = new TestUi();
        var (animator, receiver, _) = Build(ui);
        receiver.OnHeard = e => { if (e.Data == "hit") animator.Play("Idle"); };
        animator.Play("CardAttack1");
        // This step would also pass "end" at 1 s, but the switch made at "hit" drops the rest of
        // it: "end" is not heard, and "Idle" stands at 0 instead of inheriting the remaining 1.5
        // s.
        animator.Step(2f);
        Assert.Equal(["AnimatorEvent:hit"], receiver.Heard);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        ui.Frames(20); // 1/3 s of frames: the tick at 0.25 s
        Assert.Equal(["AnimatorEvent:hit", "AnimatorEvent:tick"], receiver.Heard);
    }

    [Theory]
    [InlineData("{\"curves\":[{\"property\":\"color\",\"keys\":[[0,1]]}]}", "property 'color' is not known")]
    [InlineData("{\"curves\":[{\"property\":\"alpha\",\"keys\":[]}]}", "one value per key")]
    [InlineData("{\"curves\":[{\"property\":\"alpha\",\"keys\":[[0]]}]}", "clip 'bad'")]
    [InlineData("{\"events\":[{\"function\":\"A\"}]}", "clip 'bad'")]
    public void A_clip_that_does_not_fit_the_format_is_refused_with_its_name(string json, string message)
    {
        // The texts are valid JSON, so the fault is found by the clip reader: an unknown property,
        // an empty key list, a key without a value and an event without a time. They must all
        // surface as the same exception type; two cases pin the reason and two the clip's name.
        var e = Assert.Throws<InvalidDataException>(() => Clip("bad", json));
        Assert.Contains(message, e.Message);
    }
}

/*
 * Exercises LuaAnimator, the component that lets scripts play animator states by name and hear
 * clip events. Card builds an object with one real clip, and SetUp attaches the bridge from a
 * script, stores callbacks that append to the global Lua table log, and starts the clip. Tests
 * then run frames or call the bridge directly and read that table back with unpack. Card has to
 * come first, since SetUp plays the state it adds.
 */
using System.Text.Json;
using Engine.Scene;
using ScriptBinding;
using Shell.Ui;
using Widgets.Clips;

namespace Shell.Tests.Animation;

/// <summary>The scripts' animator bridge: states played by name and clip events forwarded to a real script.</summary>
public sealed class LuaAnimatorTests : IDisposable
{
    private readonly AnimationWorld mWorld = new(withScripts: true);

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// The clip moves x from 0 to 100 in half a second. It carries a "hit" at 0.25, an "end" at 0.5
    /// and one event for another function, which must not reach the script.
    /// </summary>
    private SceneObject Card()
    {
        var obj = mWorld.Panel("Card", 1);
        var animator = obj.AddComponent<Animator>();
        using var doc = JsonDocument.Parse("""
            { "length": 0.5, "curves": [ { "property": "position.x", "keys": [ [0, 0], [0.5, 100] ] } ],
              "events": [ { "time": 0.25, "function": "AnimatorEvent", "data": "hit" }, { "time": 0.5, "function": "AnimatorEvent", "data": "end" },
                          { "time": 0.3, "function": "SomethingElse", "data": "ignored" } ] }
            """);
        // The element is cloned because the document that owns it is disposed when this method
        // returns.
        animator.AddState("CardAttack1", AnimatorClip.Read("attack", doc.RootElement.Clone()));
        return obj;
    }

    private void SetUp(SceneObject card)
    {
        using var setUp = (LuaFunction)mWorld.Lua.DoString("""
            return function(go)
                log = {}
                local a = LuaAnimator.Get(go)
                a.onEventHandler = function(msg) log[#log + 1] = 'event ' .. msg end
                a.onAnimationEnd = function(...) log[#log + 1] = 'end ' .. select('#', ...) end
                a.onStart = function() log[#log + 1] = 'never called' end
                a:SetAnimation('CardAttack1')
            end
            """)[0]!;
        setUp.Call(card);
    }

    [Fact]
    public void A_state_played_from_a_script_forwards_its_clip_events_and_end_reaches_only_the_end_callback()
    {
        var card = Card();
        SetUp(card);
        // 40 frames are about 0.67 seconds, past the clip's end at 0.5, so both events have fired
        // and x rests at 100. "end 0" shows that the end callback gets no arguments.
        mWorld.Frames(40);
        Assert.Equal(["event hit", "end 0"], mWorld.Lua.DoString("return unpack(log)"));
        Assert.Equal(100f, card.Transform.LocalPosition.X, 3);
        Assert.Same(card.GetComponent<Animator>(), card.GetComponent<LuaAnimator>()!.anim);
        Assert.Contains("hit", AnimationWorld.Log());
    }

    [Theory]
    [InlineData(new[] { "Keypad1" }, "CardAttack1")]
    [InlineData(new[] { "Keypad9" }, "CardAttack9")]
    [InlineData(new[] { "Q" }, "CardAttack10")]
    [InlineData(new[] { "O" }, "CardAttack18")]
    // the keypad is looked at first, then the letters in their row order
    [InlineData(new[] { "W", "Keypad3" }, "CardAttack3")]
    [InlineData(new[] { "I", "E" }, "CardAttack12")]
    public void A_held_attack_key_plays_its_numbered_attack_state(string[] held, string state)
    {
        var card = Card();
        var animator = card.GetComponent<Animator>()!;
        var clip = AnimatorClip.Read("still", JsonDocument.Parse("""{ "length": 1, "curves": [] }""").RootElement.Clone());
        for (var n = 2; n <= 18; n++) animator.AddState("CardAttack" + n, clip);
        LuaAnimator.Get(card);
        // A frame without keys shows that the bridge starts nothing by itself, so the state seen
        // later comes from the key.
        mWorld.Frames(1);
        Assert.Null(animator.CurrentState);

        foreach (var name in held) mWorld.World.Input.SetKey(Enum.Parse<Engine.Input.Key>(name), true);
        mWorld.Frames(1);

        Assert.Equal(state, animator.CurrentState);
    }

    /// <summary>
    /// The comparison is case-sensitive: "end" goes to the end callback, while "End" is an ordinary
    /// event. No frame runs here, so the clip started by SetUp adds nothing to the log.
    /// </summary>
    [Theory]
    [InlineData("end", "end 0")]
    [InlineData("hit", "event hit")]
    [InlineData("End", "event End")]
    public void A_called_animator_event_goes_to_one_callback_by_its_text(string msg, string heard)
    {
        var card = Card();
        SetUp(card);
        card.GetComponent<LuaAnimator>()!.AnimatorEvent(msg);
        Assert.Equal([heard], mWorld.Lua.DoString("return unpack(log)"));
    }

    [Fact]
    public void An_unknown_state_is_logged_and_the_playing_one_goes_on()
    {
        var card = Card();
        SetUp(card);
        using (var play = (LuaFunction)mWorld.Lua.DoString("return function(go) LuaAnimator.Get(go):SetAnimation('CardAttack99') end")[0]!)
            play.Call(card);
        Assert.Contains("LuaAnimator of 'Card': no animator state 'CardAttack99'", AnimationWorld.Log());
        Assert.Equal("CardAttack1", card.GetComponent<Animator>()!.CurrentState);
        // An object without an Animator gets the same log line instead of an exception.
        var bare = new SceneObject(mWorld.World, "Bare");
        LuaAnimator.Get(bare).SetAnimation("x");
        Assert.Contains("LuaAnimator of 'Bare': no animator state 'x'", AnimationWorld.Log());
    }
}

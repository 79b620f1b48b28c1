/*
 * Checks when a sound component on a UI object plays its clip, by counting plays on a tracking
 * audio device. The constructor puts that device into the world's audio system before a test makes
 * a sound. Tests then send pointer events through IPointerEvents, toggle components or call Play,
 * and read the sum in Plays. The sound switch lives in a shared AudioManager, so Dispose turns it
 * back on.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Shell.Ui;
using Widgets;
using Trigger = Shell.Ui.UIGamePlaySound.Trigger;

namespace Shell.Tests.Effects;

public sealed class UIGamePlaySoundTests : IDisposable
{
    private readonly ShellTestWorld mWorld = new();
    private readonly TrackingAudioDevice mDevice = new();

    public UIGamePlaySoundTests() => AudioSystem.For(mWorld.World).Device = mDevice;

    public void Dispose()
    {
        // The manager is reached through GetInstance and outlives the test, so a switch left off
        // would silence clicks in later tests.
        AudioManager.GetInstance().IsSound = true;
        mWorld.Dispose();
    }

    private UIGamePlaySound Make(Trigger trigger, bool withButton = false)
    {
        var obj = new SceneObject(mWorld.World, "Button");
        if (withButton) obj.AddComponent<Button>();
        // The trigger and the clip are set after the component is added, so adding it does not
        // count as a play for the OnEnable trigger.
        var sound = obj.AddComponent<UIGamePlaySound>();
        sound.trigger = trigger;
        sound.audioClip = new AudioClip("tick", "wav", EffectsWorld.SilentWav(0.05f));
        return sound;
    }

    /// <summary>
    /// Sums over all channels, so a test with two sounds sees their combined count.
    /// </summary>
    private int Plays => mDevice.Channels.Sum(c => c.PlayCount);

    /// <summary>Events: c click, h/H hover off/on, p/P press off/on, s/S select off/on.</summary>
    [Theory]
    [InlineData(Trigger.OnClick, "c", 1)]
    [InlineData(Trigger.OnClick, "HPph", 0)]
    [InlineData(Trigger.OnMouseOver, "HHhH", 2)]
    [InlineData(Trigger.OnMouseOut, "HhHh", 2)]
    [InlineData(Trigger.OnPress, "PPpP", 2)]
    [InlineData(Trigger.OnRelease, "Ppp", 2)]
    [InlineData(Trigger.OnMouseOut, "s", 1)]
    [InlineData(Trigger.OnMouseOver, "S", 0)]
    [InlineData(Trigger.Custom, "cHhPpSs", 0)]
    public void Pointer_events_play_the_clip_as_the_trigger_says(Trigger trigger, string events, int plays)
    {
        // A repeated hover-on or press counts once until its opposite arrives: "HHhH" gives 2
        // plays and "PPpP" gives 2. Releases are not filtered that way, so "Ppp" gives 2 as well.
        // A deselect plays for OnMouseOut, while a select does not play for OnMouseOver.
        IPointerEvents sound = Make(trigger);
        foreach (var e in events)
        {
            switch (e)
            {
                case 'c': sound.OnClick(); break;
                case 'H' or 'h': sound.OnHover(e == 'H'); break;
                case 'P' or 'p': sound.OnPress(e == 'P'); break;
                case 'S' or 's': sound.OnSelect(e == 'S'); break;
            }
        }
        Assert.Equal(plays, Plays);
    }

    [Fact]
    public void A_click_asks_the_sound_switch_and_the_other_events_do_not()
    {
        AudioManager.GetInstance().IsSound = false;
        ((IPointerEvents)Make(Trigger.OnClick)).OnClick();
        ((IPointerEvents)Make(Trigger.OnPress)).OnPress(true);
        // The one play is the press; the click was held back by the switch.
        Assert.Equal(1, Plays);
    }

    [Fact]
    public void A_disabled_button_on_the_object_silences_pointer_events()
    {
        var sound = Make(Trigger.OnClick, withButton: true);
        var button = sound.SceneObject.GetComponent<Button>()!;
        button.IsEnabled = false;
        ((IPointerEvents)sound).OnClick();
        button.IsEnabled = true;
        // The button silences the sound in two separate ways: by its own IsEnabled state and by
        // being switched off as a component.
        button.Enabled = false;
        ((IPointerEvents)sound).OnClick();
        Assert.Equal(0, Plays);
        button.Enabled = true;
        ((IPointerEvents)sound).OnClick();
        Assert.Equal(1, Plays);
    }

    [Fact]
    public void Enabling_and_disabling_play_for_their_triggers()
    {
        var onEnable = Make(Trigger.OnEnable);
        var onDisable = Make(Trigger.OnDisable);
        onEnable.Enabled = false;
        onDisable.Enabled = false;
        // Both were switched off, and the play comes from the one with the OnDisable trigger;
        // switching both on below adds the other's.
        Assert.Equal(1, Plays);
        onEnable.Enabled = true;
        onDisable.Enabled = true;
        Assert.Equal(2, Plays);
    }

    [Fact]
    public void The_clip_plays_as_a_one_shot_with_its_volume_and_pitch_and_play_ignores_every_switch()
    {
        AudioManager.GetInstance().IsSound = false;
        var sound = Make(Trigger.Custom);
        sound.volume = 0.4f;
        sound.pitch = 1.25f;
        sound.Enabled = false;
        sound.Play();

        var channel = Assert.Single(mDevice.Channels);
        Assert.Equal((0.4f, 1.25f, "tick"), (channel.Volume, channel.Pitch, channel.Clip!.Name));
        // The one-shot lives on a root object of its own, which is gone ten frames later, after
        // the 0.05 s clip.
        Assert.Contains(mWorld.World.Roots, r => r.Name == AudioSource.OneShotName);
        mWorld.Frames(10);
        Assert.DoesNotContain(mWorld.World.Roots, r => r.Name == AudioSource.OneShotName);
    }
}

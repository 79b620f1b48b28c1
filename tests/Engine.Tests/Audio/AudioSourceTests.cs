/*
 * Runs audio sources in a test world against a tracking device, so playback can be checked without
 * sound. Make puts a fresh device into the world's audio system and Source adds a component to a
 * new object. The tests then set a clip, play it and step frames, since a clip's progress, delays,
 * destruction and scene loads take effect as frames run. Results are read both from the source and
 * from the device's channels, where PlayCount tells whether a call really reached the channel.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Scene;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// declaration on the tuple's first item. The device is set before a source plays, because
    /// channels open on the first play.
    /// </summary>
    private static (TestWorld World, TrackingAudioDevice Device) Make()
    {
        var t = new TestWorld();
        var device = new TrackingAudioDevice();
        AudioSystem.For(t.World).Device = device;
        return (t, device);
    }

    private static AudioSource Source(TestWorld t, string name = "s")
    {
        var source = new SceneObject(t.World, name).AddComponent<AudioSource>();
        return source;
    }

    [Fact]
    public void A_source_plays_its_clip_on_its_own_channel_until_the_clip_ends()
    {
        var (t, device) = Make();
        using var _ = t;
        var source = Source(t);
        source.Clip = TestWav.Clip("click", 0.1f);
        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        Assert.Empty(device.Channels); // the channel opens on the first play

        source.Play();
        var channel = Assert.Single(device.Channels);
        Assert.True(channel.IsPlaying);
        Assert.Equal((0.25f, 1.5f, false), (channel.Volume, channel.Pitch, channel.Loop));

        // At pitch 1.5 the clip lasts 0.1 / 1.5 = 0.067 s, or four frames. Checking after three
        // and after five frames avoids the exact boundary, where rounding could decide.
        t.Frames(3, Frame);
        Assert.True(source.IsPlaying);
        t.Frames(2, Frame); // 0.083 s at pitch 1.5 is past the 0.1 s clip
        Assert.False(source.IsPlaying);

        // The channel stays open after its clip ends, so a later volume change still reaches it.
        source.Volume = 0.75f;
        Assert.Equal(0.75f, channel.Volume);
    }

    [Fact]
    public void A_delayed_play_waits_in_real_time_and_cuts_off_what_played()
    {
        var (t, device) = Make();
        using var _ = t;
        t.World.Time.TimeScale = 0f; // a paused game still hears its delayed sounds
        var source = Source(t);
        source.Clip = TestWav.Clip("long", 5f);
        source.Play();
        var channel = Assert.Single(device.Channels);

        source.PlayDelayed(0.5f);
        Assert.False(channel.IsPlaying);
        Assert.True(source.IsWaiting);
        // A waiting source counts as playing although its channel is silent, so code that polls
        // IsPlaying does not take the delay for the end.
        Assert.True(source.IsPlaying);

        // 29 frames are 0.483 s and 31 are 0.517 s, so the two checks stand on either side of the
        // 0.5 s delay.
        t.Frames(29, Frame);
        Assert.Equal(1, channel.PlayCount);
        t.Frames(2, Frame);
        Assert.Equal(2, channel.PlayCount);
        Assert.True(channel.IsPlaying);
        Assert.False(source.IsWaiting);
    }

    [Fact]
    public void A_switched_off_source_refuses_to_play_and_switching_it_off_stops_it()
    {
        var (t, device) = Make();
        using var _ = t;
        var source = Source(t);
        source.Clip = TestWav.Clip("loop", 1f);
        source.Loop = true;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);

        // Neither call may be remembered: were the delayed play kept, the source would count as
        // playing at the next check.
        source.Play();
        source.PlayDelayed(0.2f);
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        // The component is enabled again here, so only its inactive object can be the reason for
        // the refusal.
        source.SceneObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        // The count is still 1 from the first play, so none of the refused calls got as far as the
        // channel.
        Assert.Equal(1, device.Channels[0].PlayCount);
    }

    [Fact]
    public void Destroying_a_source_closes_its_channel()
    {
        var (t, device) = Make();
        using var _ = t;
        var source = Source(t);
        source.Clip = TestWav.Clip("a", 1f);
        source.Play();

        SceneObject.Destroy(source.SceneObject);
        // Destruction is carried out at the end of a frame, so the channel closes only once a
        // frame has run.
        t.Frames(1);

        Assert.Empty(device.Channels);
    }

    [Fact]
    public void A_source_kept_across_loads_keeps_looping_through_a_scene_load()
    {
        var (t, _) = Make();
        using var __ = t;
        t.World.Scenes.Register("next", w => new SceneObject(w, "fresh"));
        var source = Source(t, "Audio");
        t.World.KeepAcrossLoads(source.SceneObject);
        var other = Source(t, "scene sound");
        source.Clip = other.Clip = TestWav.Clip("music", 0.5f);
        source.Loop = true;
        source.Play();
        other.Play();

        t.World.Scenes.Load("next");
        // 90 frames are 1.5 s, three times the clip's length, so the source can still be playing
        // only if its loop survived the load. The unmarked source goes with the old scene.
        t.Frames(90, Frame);

        Assert.True(source.IsPlaying);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void A_clip_played_at_a_point_has_its_own_object_that_goes_when_the_clip_ends()
    {
        var (t, device) = Make();
        using var _ = t;
        var channelSource = Source(t);
        channelSource.Clip = TestWav.Clip("effect", 1f);
        channelSource.Play();

        var oneShot = AudioSource.PlayClipAtPoint(t.World, TestWav.Clip("pop", 0.1f), new Vector3(1, 2, 3), volume: 0.5f, pitch: 2f);

        Assert.Equal(AudioSource.OneShotName, oneShot.SceneObject.Name);
        Assert.Equal(new Vector3(1, 2, 3), oneShot.Transform.Position);
        // The one-shot opens a channel of its own beside the first source's, which is why it is
        // found at index 1.
        Assert.Equal(2, device.Channels.Count);
        Assert.Equal((0.5f, 2f), (device.Channels[1].Volume, device.Channels[1].Pitch));
        Assert.True(channelSource.IsPlaying);

        t.Frames(4, Frame); // 0.067 s at twice the speed outlasts the 0.1 s clip
        Assert.True(oneShot.SceneObject.IsDestroyed);
        Assert.True(channelSource.IsPlaying);
        Assert.Single(device.Channels);
    }

    [Fact]
    public void A_world_starts_with_a_tracking_device()
    {
        using var t = new TestWorld();
        Assert.IsType<TrackingAudioDevice>(AudioSystem.For(t.World).Device);
        // Repeated lookups must give the same system, or a device set through one lookup would be
        // missing from the next.
        Assert.Same(AudioSystem.For(t.World), AudioSystem.For(t.World));
    }
}

/*
 * Checks how a clip's length is read from its bytes and how a tracking channel, which only counts
 * time, uses that length to decide when a clip is over. The length cases feed hand-built WAV
 * bytes, whole and damaged, to ClipLength. The channel cases call Play, move the clock with Update
 * and then read IsPlaying and Time. The last case goes through a device, whose channel list must
 * shrink when a channel is disposed.
 */
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioChannelTests
{
    /// <summary>
    /// Damaged input must give a length, not an exception. A claimed data size beyond the end is
    /// cut to the bytes present, and 30 bytes end 10 bytes into the 16-byte format chunk, so the
    /// length is 0.
    /// </summary>
    public static TheoryData<string, byte[], float> Lengths => new()
    {
        { "plain", TestWav.Bytes(0.5f), 0.5f },
        { "a padded chunk before the data", TestWav.Bytes(0.25f, extraChunk: true), 0.25f },
        { "a streamed header that claims more than the file holds", TestWav.Bytes(0.5f, claimedDataSize: uint.MaxValue), 0.5f },
        { "not a RIFF file", "ID3\u0004 mp3 bytes"u8.ToArray(), 0f },
        { "cut off inside the format chunk", TestWav.Bytes(0.5f)[..30], 0f },
        { "empty", [], 0f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_wav_header_gives_the_clip_length(string _, byte[] wav, float seconds)
    {
        Assert.Equal(seconds, ClipLength.WavSeconds(wav), 3);
    }

    [Fact]
    public void Only_wav_clips_have_a_known_length()
    {
        Assert.Equal(0.5f, ClipLength.Seconds(TestWav.Clip("a", 0.5f)), 3);
        // The bytes are a valid WAV, but the clip's format says mp3, so 0 shows that the format
        // decides and the bytes are not probed.
        Assert.Equal(0f, ClipLength.Seconds(new AudioClip("b", "mp3", TestWav.Bytes(0.5f))));
    }

    [Theory]
    [InlineData(false, 1f, 0.3f, true)]
    [InlineData(false, 1f, 0.6f, false)]
    [InlineData(false, 2f, 0.3f, false)] // twice the speed: over in 0.25 s
    [InlineData(true, 1f, 2.3f, true)]
    public void A_tracked_clip_plays_for_its_length_at_its_pitch(bool loop, float pitch, float seconds, bool playing)
    {
        var channel = new TrackingAudioChannel { Pitch = pitch };
        channel.Play(TestWav.Clip("a", 0.5f), loop);

        // The small margin keeps float rounding from adding a step: 0.3 s gives exactly three
        // updates of 0.1 and 2.3 s gives 23.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f) channel.Update(0.1f);

        Assert.Equal(playing, channel.IsPlaying);
        if (loop) Assert.Equal(0.3f, channel.Time, 3); // 2.3 s into a 0.5 s loop
    }

    [Fact]
    public void A_non_looping_clip_of_unknown_length_is_over_at_the_next_update_and_a_looping_one_goes_on()
    {
        var once = new TrackingAudioChannel();
        var looped = new TrackingAudioChannel();
        var clip = new AudioClip("m", "mp3", [1, 2, 3]);
        once.Play(clip, loop: false);
        looped.Play(clip, loop: true);
        // With length 0 the clip still counts as playing until an update runs, so a caller can see
        // that it started.
        Assert.True(once.IsPlaying);

        once.Update(0.01f);
        looped.Update(5f);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void Playing_again_starts_over_and_stopping_rewinds()
    {
        var channel = new TrackingAudioChannel();
        var clip = TestWav.Clip("a", 1f);
        channel.Play(clip, false);
        channel.Update(0.4f);
        channel.Play(clip, false);
        Assert.Equal(0f, channel.Time);
        Assert.Equal(2, channel.PlayCount);

        channel.Update(0.4f);
        channel.Stop();
        Assert.False(channel.IsPlaying);
        Assert.Equal(0f, channel.Time);
        // Time must stay at 0 here: a stopped channel ignores updates.
        channel.Update(0.4f);
        Assert.Equal(0f, channel.Time);
    }

    /// <summary>
    /// Out-of-range values move to the nearest limit. NaN has no nearest limit, so volume falls
    /// back to 0 and pitch to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f)]
    [InlineData(-1f, 0f, 0f, AudioValues.MinPitch)]
    [InlineData(7f, 1f, 9f, AudioValues.MaxPitch)]
    [InlineData(float.NaN, 0f, float.NaN, 1f)]
    public void Volume_and_pitch_stay_in_range(float volume, float keptVolume, float pitch, float keptPitch)
    {
        var channel = new TrackingAudioChannel { Volume = volume, Pitch = pitch };
        Assert.Equal(keptVolume, channel.Volume);
        Assert.Equal(keptPitch, channel.Pitch);
    }

    [Fact]
    public void A_disposed_channel_leaves_the_device_and_plays_nothing()
    {
        var device = new TrackingAudioDevice();
        var a = device.OpenChannel();
        var b = device.OpenChannel();
        a.Dispose();
        // Playing after disposal is ignored without an exception, and it must not put the channel
        // back into the device's list.
        a.Play(TestWav.Clip("a", 1f), false);

        Assert.False(a.IsPlaying);
        Assert.Same(b, Assert.Single(device.Channels));
        Assert.False(device.IsAudible);
    }
}
